namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>A host message that does not have the layout its receiver reads (too few fields, a time that is not a number).</summary>
public sealed class HostMessageException(string message) : Exception(message);
