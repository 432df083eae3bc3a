namespace Quirelle.Engine.Platform;

/// <summary>The engine's debug log: plain lines with a level, to every attached sink.</summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) { lock (sinks) sinks.Add(sink); }

    public void RemoveSink(ILogSink sink) { lock (sinks) sinks.Remove(sink); }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) => Write(LogLevel.Warn, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// An exception caught where the engine goes on (a frame call, a host message): one line
    /// with where, type and message, and, for the sinks that keep a file, its whole stack trace.
    /// </summary>
    public void Exception(Exception e, string where)
    {
        var line = Printable.OneLine($"{where}: {e.GetType().Name}: {e.Message}");
        foreach (var s in Sinks())
        {
            try { s.WriteException(line, e); }
            catch (Exception) { } // as in Write: the sink loses it, the caller goes on
        }
    }

    private ILogSink[] Sinks()
    {
        lock (sinks) return sinks.ToArray();
    }

    /// <summary>
    /// Writes a line to every sink. A warning or an error is one line of bounded length
    /// (<see cref="Printable.OneLine"/>): it often quotes what came from outside, a host
    /// message or a file name, which may hold line breaks or run to megabytes.
    /// </summary>
    public void Write(LogLevel level, string text)
    {
        if (level >= LogLevel.Warn) text = Printable.OneLine(text ?? "");
        foreach (var s in Sinks())
        {
            // A sink that fails (a full disk, a closed console) loses the line; the caller,
            // often a frame call reporting its own fault, must not fail with it.
            try { s.Write(level, text); }
            catch (Exception) { }
        }
    }
}
