using System.Collections.Concurrent;

namespace Quirelle.Engine.HostBridge;

/// <summary>
/// The engine's JNI: find a class, look up methods by name and signature, create objects,
/// call static and instance methods, keep global references. It works over the Java-like
/// classes a host registers; anything not registered fails as on a device, with a
/// <see cref="JavaException"/> the caller can catch.
/// </summary>
public sealed class Jni
{
    private readonly ConcurrentDictionary<string, JavaClass> classes = new();
    private int globalReferences;

    public void RegisterClass(JavaClass javaClass) => classes[javaClass.Name] = javaClass;

    public void UnregisterClass(string name) => classes.TryRemove(name, out _);

    /// <summary>Live global references (made and not yet deleted).</summary>
    public int GlobalReferenceCount => Volatile.Read(ref globalReferences);

    /// <summary>A local reference to the class; throws NoClassDefFoundError when the host has none.</summary>
    public JavaObject FindClass(string name)
    {
        if (!classes.TryGetValue(name, out var c))
            throw new JavaException("java.lang.NoClassDefFoundError", name);
        return new JavaObject(c, null, JavaReferenceKind.Local);
    }

    public JavaMethodId GetMethodID(JavaObject classRef, string name, string signature) => Lookup(classRef, name, signature, isStatic: false);

    public JavaMethodId GetStaticMethodID(JavaObject classRef, string name, string signature) => Lookup(classRef, name, signature, isStatic: true);

    /// <summary>Runs the constructor and returns a local reference to the new object.</summary>
    public JavaObject NewObject(JavaObject classRef, JavaMethodId constructor, params object?[] args)
    {
        classRef.Target(nameof(NewObject));
        if (constructor.Name != JavaClass.ConstructorName || constructor.Owner != classRef.Class)
            throw new JavaException("java.lang.NoSuchMethodError", $"{constructor} is not a constructor of {classRef.Class.Name}");
        var instance = Invoke(constructor, null, args)
            ?? throw new JavaException("java.lang.InstantiationException", classRef.Class.Name);
        return new JavaObject(classRef.Class, instance, JavaReferenceKind.Local);
    }

    public object? CallMethod(JavaObject obj, JavaMethodId method, params object?[] args)
    {
        var self = obj.Target(method.Name);
        if (method.IsStatic || self == null || method.Owner != obj.Class)
            throw new JavaException("java.lang.NoSuchMethodError", $"{method} cannot be called on {obj.Class.Name}");
        return Invoke(method, self, args);
    }

    public void CallVoidMethod(JavaObject obj, JavaMethodId method, params object?[] args) => CallMethod(obj, method, args);

    public object? CallStaticMethod(JavaObject classRef, JavaMethodId method, params object?[] args)
    {
        classRef.Target(method.Name);
        if (!method.IsStatic || method.Owner != classRef.Class)
            throw new JavaException("java.lang.NoSuchMethodError", $"{method} is not a static method of {classRef.Class.Name}");
        return Invoke(method, null, args);
    }

    public string? CallStaticStringMethod(JavaObject classRef, JavaMethodId method, params object?[] args) =>
        (string?)CallStaticMethod(classRef, method, args);

    /// <summary>Reads a static field, e.g. the player class's "currentActivity"; throws NoSuchFieldError when there is none.</summary>
    public object? GetStaticObjectField(JavaObject classRef, string name, string signature)
    {
        classRef.Target(nameof(GetStaticObjectField));
        var read = classRef.Class.FindStaticField(name, signature)
            ?? throw new JavaException("java.lang.NoSuchFieldError", $"no static field \"{name}\" with signature \"{signature}\" in class L{classRef.Class.Name};");
        return read();
    }

    public JavaObject NewGlobalRef(JavaObject reference)
    {
        var target = reference.Target(nameof(NewGlobalRef));
        Interlocked.Increment(ref globalReferences);
        return new JavaObject(reference.Class, target, JavaReferenceKind.Global);
    }

    public void DeleteGlobalRef(JavaObject reference)
    {
        if (reference.Kind != JavaReferenceKind.Global || reference.IsDeleted) return;
        reference.IsDeleted = true;
        Interlocked.Decrement(ref globalReferences);
    }

    public void DeleteLocalRef(JavaObject reference)
    {
        if (reference.Kind == JavaReferenceKind.Local) reference.IsDeleted = true;
    }

    private static JavaMethodId Lookup(JavaObject classRef, string name, string signature, bool isStatic)
    {
        classRef.Target(isStatic ? nameof(GetStaticMethodID) : nameof(GetMethodID));
        return classRef.Class.Find(name, signature, isStatic)
            ?? throw new JavaException("java.lang.NoSuchMethodError", $"no {(isStatic ? "static " : "")}method \"{name}\" with signature \"{signature}\" in class L{classRef.Class.Name};");
    }

    private static object? Invoke(JavaMethodId method, object? self, object?[] args)
    {
        // References cross as the objects behind them, as the VM hands a Java method its objects.
        var plain = new object?[args.Length];
        for (var i = 0; i < args.Length; i++) plain[i] = args[i] is JavaObject j ? j.Target(method.Name) : args[i];
        method.Signature.CheckArguments(plain, method.Name);
        return method.Body(self, plain);
    }
}
