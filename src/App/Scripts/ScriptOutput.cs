using Quirelle.Engine.Platform;

namespace Quirelle.App.Scripts;

/// <summary>
/// The runner's standard output: one line per event, kept so that <c>expect</c> can search
/// what has been printed so far. Debug-log lines arrive here too, from any thread.
/// </summary>
public sealed class ScriptOutput(TextWriter writer) : ILogSink
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    public void Print(string line)
    {
        // One event is one line: line breaks inside a text are shown as \n.
        line = line.Replace("\r\n", "\\n").Replace("\n", "\\n").Replace("\r", "\\n");
        lock (lines)
        {
            lines.Add(line);
            writer.WriteLine(line);
            writer.Flush();
        }
    }

    /// <summary>The first "no space left on FOLDER" that a warning or error told of (the program's own writes, its capture, its merge).</summary>
    public string? DiskFull => Volatile.Read(ref diskFull);

    private string? diskFull;

    public bool Contains(string text)
    {
        lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Write(LogLevel level, string text)
    {
        Print(level switch
        {
            LogLevel.Warn => "warn: ",
            LogLevel.Error => "error: ",
            _ => "log: ",
        } + text);
        if (level >= LogLevel.Warn && text.IndexOf(NoSpace, StringComparison.Ordinal) is var at and >= 0)
            Interlocked.CompareExchange(ref diskFull, text[at..], null);
    }

    private const string NoSpace = "no space left on ";
}
