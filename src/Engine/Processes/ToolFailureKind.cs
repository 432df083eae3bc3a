namespace Quirelle.Engine.Processes;

/// <summary>Why work with an outside tool could not go on.</summary>
public enum ToolFailureKind
{
    /// <summary>A folder filled up: the tool or this program could not write there.</summary>
    DiskFull,

    /// <summary>The tool ended with an error; its last line of error text says why.</summary>
    ToolFailed,

    /// <summary>A signal (SIGINT, SIGTERM, SIGHUP) stopped the work on purpose.</summary>
    Interrupted,
}
