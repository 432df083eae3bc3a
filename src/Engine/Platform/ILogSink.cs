namespace Quirelle.Engine.Platform;

/// <summary>Where debug-log lines go: the console, a file, a test's capture list.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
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
