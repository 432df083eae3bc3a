namespace Quirelle.Engine.HostBridge;

public enum JavaReferenceKind { Local, Global }

/// <summary>
/// A reference to a Java-like object (or class) handed out by the JNI facade. Local references
/// are valid until deleted; a global reference made from one stays valid until it is deleted
/// itself. Using a deleted reference throws, as a checked VM aborts on it.
/// </summary>
public sealed class JavaObject
{
    internal JavaObject(JavaClass javaClass, object? instance, JavaReferenceKind kind)
    {
        Class = javaClass;
        Instance = instance;
        Kind = kind;
    }

    public JavaClass Class { get; }

    /// <summary>The host's object behind the reference; null for a class reference.</summary>
    public object? Instance { get; }

    public JavaReferenceKind Kind { get; }

    public bool IsDeleted { get; internal set; }

    internal object? Target(string use)
    {
        if (IsDeleted) throw new InvalidOperationException($"JNI ERROR: use of deleted {Kind.ToString().ToLowerInvariant()} reference in {use}");
        return Instance;
    }

    public override string ToString() => Instance?.ToString() ?? Class.Name;
}
