using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Quirelle.Module;

/// <summary>
/// The module's class-level state (<c>Instance</c>, <c>intentextra</c>, <c>isEUads</c>,
/// <c>RecordVideo.width</c> ...). Every static field of the module assembly that can change
/// is found here by reflection and set back to the value its declaration gives it when an
/// engine starts (<see cref="ModuleTypes.Install"/>), so nothing of one run reaches the next.
/// </summary>
/// <remarks>
/// Those statics are <c>[ThreadStatic]</c>: each engine thread (a window, a script, a test, a
/// segment of an export) has its own, so two engines can run side by side. Constants and
/// read-only statics are shared tables, not state, and are left alone; so are the caches the
/// compiler makes for lambdas.
/// The declared values come from a second, throw-away copy of the assembly whose static
/// constructors run on the thread that asks: a thread-static field holds its declared value
/// only on the thread that ran the constructor, so the live copy cannot tell it on others.
/// </remarks>
public static class ModuleStatics
{
    private static readonly Lazy<IReadOnlyList<(FieldInfo Field, object? Initial)>> Declared = new(ReadDeclared);

    /// <summary>Every static of the module that <see cref="Reset"/> restores.</summary>
    public static IEnumerable<FieldInfo> Fields => Declared.Value.Select(d => d.Field);

    /// <summary>The value <paramref name="field"/> is declared with.</summary>
    public static object? InitialValue(FieldInfo field) => Declared.Value.First(d => d.Field == field).Initial;

    /// <summary>Reads the declared values now (any thread may: the throw-away copy's constructors run on the reading thread).</summary>
    public static void Prepare() => _ = Declared.Value;

    /// <summary>Sets every static of the module back to its declared value, for the calling thread's engine.</summary>
    public static void Reset()
    {
        foreach (var (field, initial) in Declared.Value) field.SetValue(null, initial);
    }

    /// <summary>Whether the module treats <paramref name="field"/> as state that a new engine resets.</summary>
    public static bool IsState(FieldInfo field) =>
        field.IsStatic && !field.IsLiteral && !field.IsInitOnly && !IsCompilerCache(field.DeclaringType!);

    private static bool IsCompilerCache(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    internal static IEnumerable<FieldInfo> StateFields(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(IsState);

    private static IReadOnlyList<(FieldInfo, object?)> ReadDeclared()
    {
        var live = typeof(ModuleStatics).Assembly;
        var fields = StateFields(live).ToList();
        var problems = new List<string>();
        var declared = new List<(FieldInfo, object?)>();
        var context = new AssemblyLoadContext("module statics", isCollectible: true);
        try
        {
            // Only the module itself is loaded again; the engine and the framework are shared.
            var shadow = context.LoadFromAssemblyPath(live.Location);
            foreach (var field in fields)
            {
                var where = field.DeclaringType!.FullName + "." + field.Name;
                var shadowType = shadow.GetType(field.DeclaringType!.FullName!, throwOnError: true)!;
                RuntimeHelpers.RunClassConstructor(shadowType.TypeHandle);
                var shadowField = shadowType.GetField(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)!;
                if (TryCarry(shadowField.GetValue(null), field.FieldType, out var initial)) declared.Add((field, initial));
                else problems.Add(where + " starts as an object; statics of the module start empty or as a plain value");
            }
        }
        finally { context.Unload(); }
        if (problems.Count > 0)
            throw new InvalidOperationException("module statics the reset cannot restore: " + string.Join("; ", problems));
        return declared;
    }

    /// <summary>Brings a declared value over from the throw-away copy; only values nothing can change carry.</summary>
    private static bool TryCarry(object? value, Type type, out object? carried)
    {
        carried = null;
        switch (value)
        {
            case null:
                return true;
            case string or decimal:
                carried = value;
                return true;
            case Enum e when type.IsEnum:
                carried = Enum.ToObject(type, Convert.ToInt64(e));
                return true;
            case not null when value.GetType().IsPrimitive:
                carried = value;
                return true;
            case not null when value.GetType().IsValueType && !value.GetType().Assembly.IsCollectible:
                // An engine or framework value (a vector, a colour): boxing copied it.
                carried = value;
                return true;
            case not null when value.GetType().IsValueType && type.IsValueType && value.Equals(Activator.CreateInstance(value.GetType())):
                // A record of the module's own left at its default.
                carried = Activator.CreateInstance(type);
                return true;
            default:
                return false;
        }
    }
}
