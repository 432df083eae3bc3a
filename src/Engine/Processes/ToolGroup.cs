using System.Diagnostics;

namespace Quirelle.Engine.Processes;

/// <summary>
/// The outside programs of one piece of work, stopped together: once <see cref="StopAll"/> has
/// run (from any thread) every program of the group is ended and none starts any more, so a
/// start racing a stop never leaves a program running that nobody will end.
/// </summary>
public sealed class ToolGroup : IDisposable
{
    private readonly object gate = new();
    private readonly List<ToolProcess> running = new();
    private bool stopped;

    public bool Stopped { get { lock (gate) return stopped; } }

    /// <summary>Starts a program into the group; null once the group has been stopped.</summary>
    public ToolProcess? Start(string program, IEnumerable<string> arguments, ToolStart how = default, Action<string>? outputLine = null) =>
        Start(ToolProcess.StartInfo(program, arguments, how), outputLine);

    /// <inheritdoc cref="Start(string, IEnumerable{string}, ToolStart, Action{string}?)"/>
    public ToolProcess? Start(ProcessStartInfo psi, Action<string>? outputLine = null)
    {
        lock (gate)
        {
            if (stopped) return null;
            var tool = ToolProcess.Start(psi, outputLine);
            running.Add(tool);
            return tool;
        }
    }

    /// <summary>Ends every program of the group now; later starts start nothing.</summary>
    public void StopAll()
    {
        ToolProcess[] all;
        lock (gate)
        {
            stopped = true;
            all = [.. running];
        }
        foreach (var t in all) t.Kill();
    }

    /// <summary>Stops the group and waits a moment for each program to be gone.</summary>
    public void Dispose()
    {
        StopAll();
        ToolProcess[] all;
        lock (gate)
        {
            all = [.. running];
            running.Clear();
        }
        foreach (var t in all)
        {
            try { t.Process.WaitForExit(5000); } catch (InvalidOperationException) { }
            t.Dispose();
        }
    }
}
