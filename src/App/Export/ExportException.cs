namespace Quirelle.App.Export;

/// <summary>
/// An export that cannot go on, with the reason in words for the user; <see cref="Signal"/> is
/// the signal's number when it was interrupted (in a segment process, say), so the export
/// ends with that signal's exit code.
/// </summary>
public sealed class ExportException(string message, int signal = 0) : Exception(message)
{
    public int Signal { get; } = signal;
}
