namespace Quirelle.Engine.Processes;

/// <summary>
/// A failure of work done with outside tools, typed so that callers branch on its
/// <see cref="Kind"/> rather than on its words: a full disk with the folder that filled, a tool
/// that failed with its last line, an interruption with its signal. <see cref="Exception.Message"/>
/// is the one line a user reads. An <see cref="IOException"/>, so code that already handles
/// failed reads and writes handles these too.
/// </summary>
public sealed class ToolFailure : IOException
{
    private ToolFailure(ToolFailureKind kind, string message, Exception? inner) : base(message, inner) => Kind = kind;

    public ToolFailureKind Kind { get; }

    /// <summary>The folder that filled up (<see cref="ToolFailureKind.DiskFull"/>).</summary>
    public string? Folder { get; private init; }

    /// <summary>What the tool was doing, as the user is told it ("video encoding failed").</summary>
    public string? Task { get; private init; }

    /// <summary>The tool's last line of error text, or how it ended when it wrote none.</summary>
    public string? LastLine { get; private init; }

    /// <summary>The signal's number (<see cref="ToolFailureKind.Interrupted"/>), else 0.</summary>
    public int Signal { get; private init; }

    public static ToolFailure DiskFull(string folder, Exception? inner = null) =>
        new(ToolFailureKind.DiskFull, NoSpace(folder), inner) { Folder = folder };

    public static ToolFailure ToolFailed(string task, string lastLine, Exception? inner = null) =>
        new(ToolFailureKind.ToolFailed, $"{task}: {lastLine}", inner) { Task = task, LastLine = lastLine };

    public static ToolFailure Interrupted(int signal, string work = "the export") =>
        new(ToolFailureKind.Interrupted, $"{work} was interrupted ({Signals.Name(signal)}); nothing was written", null) { Signal = signal };

    /// <summary>The failure a tool's error text tells: a full disk when the tool says so (the folder is the one it wrote to), else its last line.</summary>
    public static ToolFailure FromToolErrors(string task, string errors, int? exitCode, string folder) =>
        SaysDiskFull(errors) ? DiskFull(folder) : ToolFailed(task, LastLineOf(errors, exitCode));

    /// <summary>
    /// A failed read or write in this program as a failure: a full disk is said with the folder
    /// that filled; anything else keeps its own words, under <paramref name="task"/> when given.
    /// A failure already typed is kept as it is.
    /// </summary>
    public static Exception Describe(Exception e, string folder, string? task = null) => e switch
    {
        ToolFailure typed => typed,
        _ when IsDiskFull(e) => DiskFull(folder, e),
        _ => task != null ? new IOException($"{task}: {e.Message}", e) : e,
    };

    public static string NoSpace(string folder) => $"no space left on {folder}";

    /// <summary>Whether a tool's error text says the disk was full.</summary>
    public static bool SaysDiskFull(string toolErrors) => toolErrors.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    public static bool IsDiskFull(Exception e) =>
        e is ToolFailure { Kind: ToolFailureKind.DiskFull }
        || e is IOException && (e.HResult == ENOSPC || e.HResult == unchecked((int)0x80070070) || SaysDiskFull(e.Message)
            // A write that reserves its whole size first fails with the runtime's own words.
            || e.Message.Contains("because the disk was full", StringComparison.OrdinalIgnoreCase));

    private const int ENOSPC = 28;

    /// <summary>
    /// A failed tool's reason: the last line of its error text, or, when it wrote none, how it
    /// ended (<paramref name="exitCode"/> as the process reports it: 128 + the signal's number
    /// when a signal ended it).
    /// </summary>
    public static string LastLineOf(string text, int? exitCode = null)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length > 0) return lines[^1];
        return exitCode switch
        {
            null => "no error text",
            > 128 and < 128 + 65 => $"it was killed by {Signals.Name(exitCode.Value - 128)}",
            _ => $"it ended with exit code {exitCode} and no error text",
        };
    }
}
