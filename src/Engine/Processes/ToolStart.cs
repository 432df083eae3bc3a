namespace Quirelle.Engine.Processes;

/// <summary>How an outside program is started: which of its standard streams this program writes or reads, and whether it gets a session of its own.</summary>
public readonly record struct ToolStart(bool RedirectInput = false, bool RedirectOutput = false, bool OwnSession = false);
