using System.Reflection;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Documents;

/// <summary>
/// The component classes documents may name, by class name. The engine's own types are known
/// from the start by their plain name; the module registers its assembly. Two different types
/// with one name are refused, so a document's "type" always means exactly one class.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Registers every public, concrete component class of the assembly with a parameterless constructor.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (IsRegistrable(t)) Register(t);
    }

    public void Register(Type type)
    {
        if (!IsRegistrable(type))
            throw new ArgumentException($"{type.FullName} is not a public concrete component class with a parameterless constructor");
        lock (byName)
        {
            if (byName.TryGetValue(type.Name, out var known))
            {
                if (known == type) return;
                throw new InvalidOperationException(
                    $"Component name '{type.Name}' is taken by {known.FullName}; cannot also register {type.FullName}");
            }
            byName[type.Name] = type;
        }
    }

    public bool TryGet(string name, out Type type)
    {
        lock (byName) return byName.TryGetValue(name, out type!);
    }

    public Type? Find(string name) => TryGet(name, out var t) ? t : null;

    private static bool IsRegistrable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && t is { IsAbstract: false, IsGenericTypeDefinition: false } &&
        (t.IsPublic || t.IsNestedPublic) && t.GetConstructor(Type.EmptyTypes) != null;
}
