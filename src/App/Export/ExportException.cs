using Quirelle.Engine.Processes;

namespace Quirelle.App.Export;

/// <summary>
/// An export that cannot go on, with the reason in words for the user; <see cref="Signal"/> is
/// the signal's number when it was interrupted (in a segment process, say), so the export
/// ends with that signal's exit code. A failure of the export's tools travels inside it
/// (<see cref="Exception.InnerException"/>), typed, up to the one error line.
/// </summary>
public sealed class ExportException : Exception
{
    public ExportException(string message, int signal = 0) : base(message) => Signal = signal;

    /// <summary>The export ends for <paramref name="cause"/>: its words, and its signal when it was an interruption.</summary>
    public ExportException(Exception cause) : base(cause.Message, cause) =>
        Signal = cause switch
        {
            ExportException e => e.Signal,
            ToolFailure { Kind: ToolFailureKind.Interrupted } t => t.Signal,
            _ => 0,
        };

    public int Signal { get; }

    /// <summary>The typed failure of a tool that ended the export, if that was the cause.</summary>
    public ToolFailure? ToolFailure => InnerException as ToolFailure ?? (InnerException as ExportException)?.ToolFailure;
}
