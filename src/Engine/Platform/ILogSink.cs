namespace Quirelle.Engine.Platform;

/// <summary>Where debug-log lines go: the console, a file, a test's capture list.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);

    /// <summary>
    /// An exception logged at <see cref="DebugLog.Exception"/>: <paramref name="line"/> is its one
    /// line (where, type and message); a sink that keeps a file may keep the whole of
    /// <paramref name="e"/>, stack trace included. Others write the line alone.
    /// </summary>
    void WriteException(string line, Exception e) => Write(LogLevel.Error, line);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text) =>
        Console.Error.WriteLine(level switch { LogLevel.Warn => "warn: ", LogLevel.Error => "error: ", _ => "log: " } + text);
}

/// <summary>Keeps every line, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (lines) return lines.ToList(); } }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public void Write(LogLevel level, string text) { lock (lines) lines.Add((level, text)); }

    public void Clear() { lock (lines) lines.Clear(); }
}

/// <summary>Appends lines to a file, one per line, with the level as prefix.</summary>
public sealed class FileLogSink(string path) : ILogSink
{
    private readonly object gate = new();

    public void Write(LogLevel level, string text)
    {
        lock (gate) File.AppendAllText(path, $"{level.ToString().ToLowerInvariant()}: {text}{Environment.NewLine}");
    }
}

/// <summary>
/// The log file of a run: the exceptions caught and logged (a component's failure in a frame,
/// a host message that could not be taken), each with its stack trace, which the one-line log
/// leaves out. Ordinary lines are not kept. A file grown past <see cref="Limit"/> is set aside
/// (as ".old", replacing the one before) before the next is written.
/// </summary>
public sealed class TraceFileSink(string path) : ILogSink
{
    public const long Limit = 4 << 20;

    private readonly object gate = new();

    public string Path => path;

    public void Write(LogLevel level, string text) { }

    public void WriteException(string line, Exception e)
    {
        var text = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z [{Environment.ProcessId}] error: {line}{Environment.NewLine}{e}{Environment.NewLine}";
        lock (gate)
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length > Limit) File.Move(path, path + ".old", overwrite: true);
            else if (!file.Exists) Directory.CreateDirectory(file.DirectoryName!);
            File.AppendAllText(path, text);
        }
    }
}
