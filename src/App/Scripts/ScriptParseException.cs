namespace Quirelle.App.Scripts;

/// <summary>A script line that does not parse; the message names the line.</summary>
public sealed class ScriptParseException(int line, string reason) : Exception($"line {line}: {reason}")
{
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}
