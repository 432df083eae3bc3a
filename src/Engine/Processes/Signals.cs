namespace Quirelle.Engine.Processes;

/// <summary>The names of the signals a process is stopped or killed with, as a user knows them.</summary>
public static class Signals
{
    public static string Name(int number) => number switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        3 => "SIGQUIT",
        6 => "SIGABRT",
        9 => "SIGKILL",
        11 => "SIGSEGV",
        13 => "SIGPIPE",
        15 => "SIGTERM",
        _ => $"signal {number}",
    };
}
