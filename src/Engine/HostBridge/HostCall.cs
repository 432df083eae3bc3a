namespace Quirelle.Engine.HostBridge;

/// <summary>A static call on a host class: the full class name, the suffix it was built from, the method and its arguments.</summary>
public sealed record HostCall(string ClassName, string Suffix, string Method, IReadOnlyList<object?> Arguments);

/// <summary>Thrown when the host has no such class or method, as a device throws for a missing class.</summary>
public sealed class HostCallException(string message) : Exception(message);
