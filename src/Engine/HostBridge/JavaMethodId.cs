namespace Quirelle.Engine.HostBridge;

/// <summary>A looked-up method of a <see cref="JavaClass"/>: the handle that later calls pass back.</summary>
public sealed class JavaMethodId
{
    internal JavaMethodId(JavaClass owner, string name, JniSignature signature, bool isStatic, Func<object?, object?[], object?> body)
    {
        Owner = owner;
        Name = name;
        Signature = signature;
        IsStatic = isStatic;
        Body = body;
    }

    public JavaClass Owner { get; }
    public string Name { get; }
    public JniSignature Signature { get; }
    public bool IsStatic { get; }
    internal Func<object?, object?[], object?> Body { get; }

    public override string ToString() => $"{Owner.Name}.{Name}{Signature}";
}
