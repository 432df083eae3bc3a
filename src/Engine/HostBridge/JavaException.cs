namespace Quirelle.Engine.HostBridge;

/// <summary>
/// A Java exception surfaced through the JNI facade, as a device raises it:
/// <see cref="JavaClassName"/> is e.g. "java.lang.NoClassDefFoundError" or "java.lang.NoSuchMethodError".
/// </summary>
public sealed class JavaException(string javaClassName, string detail) : Exception($"{javaClassName}: {detail}")
{
    public string JavaClassName { get; } = javaClassName;
}
