using System.Collections.Concurrent;
using System.Reflection;

namespace Quirelle.Engine.Core;

/// <summary>Which per-frame methods a component type overrides, so idle ones cost nothing per frame.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasFrame { get; private init; }
    public bool HasLateFrame { get; private init; }
    public bool HasFixedStep { get; private init; }

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, static type => new ComponentTypeInfo
    {
        HasFrame = Overrides(type, "OnFrame"),
        HasLateFrame = Overrides(type, "OnLateFrame"),
        HasFixedStep = Overrides(type, "OnFixedStep"),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
