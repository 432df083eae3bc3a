using System.Collections.Concurrent;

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

    // The most derived parameterless method of that name is the one the frame calls.
    private static bool Overrides(Type t, string name) =>
        TypeMembers.Of(t).Methods(name).FirstOrDefault(m => m.GetParameters().Length == 0) is { } m && m.DeclaringType != typeof(Component);
}
