namespace Quirelle.Engine.HostBridge;

/// <summary>
/// A Java-like class that a host registers with the JNI facade: its slash-separated name,
/// constructors, methods and static fields, each with its JNI signature and a body. Instance bodies receive
/// the object the constructor made.
/// </summary>
public sealed class JavaClass
{
    public const string ConstructorName = "<init>";

    private readonly Dictionary<(string Name, string Signature, bool IsStatic), JavaMethodId> members = new();
    private readonly Dictionary<(string Name, string Signature), Func<object?>> fields = new();

    /// <param name="name">Slash-separated, e.g. "com/effects/Capturing".</param>
    public JavaClass(string name) => Name = name;

    public string Name { get; }

    public JavaClass Constructor(string signature, Func<object?[], object> body)
    {
        Add(ConstructorName, signature, isStatic: false, (_, args) => body(args));
        return this;
    }

    public JavaClass Method(string name, string signature, Func<object, object?[], object?> body)
    {
        Add(name, signature, isStatic: false, (self, args) => body(self!, args));
        return this;
    }

    public JavaClass StaticMethod(string name, string signature, Func<object?[], object?> body)
    {
        Add(name, signature, isStatic: true, (_, args) => body(args));
        return this;
    }

    public JavaClass StaticField(string name, string signature, Func<object?> read)
    {
        fields[(name, signature)] = read;
        return this;
    }

    internal Func<object?>? FindStaticField(string name, string signature) =>
        fields.TryGetValue((name, signature), out var f) ? f : null;

    internal JavaMethodId? Find(string name, string signature, bool isStatic) =>
        members.TryGetValue((name, signature, isStatic), out var m) ? m : null;

    private void Add(string name, string signature, bool isStatic, Func<object?, object?[], object?> body)
    {
        var sig = JniSignature.Parse(signature);
        members[(name, signature, isStatic)] = new JavaMethodId(this, name, sig, isStatic, body);
    }
}
