using Quirelle.Engine.Core;
using Quirelle.Engine.Documents;

namespace Quirelle.Module;

/// <summary>The module's component types, for the engine's component registry (documents name them by class name).</summary>
public static class ModuleTypes
{
    public static IReadOnlyList<Type> All { get; } = typeof(ModuleTypes).Assembly.GetTypes()
        .Where(t => t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>Reads the types and the statics' declared values ahead of <see cref="Install"/>, from any thread.</summary>
    public static void Prepare()
    {
        _ = All;
        ModuleStatics.Prepare();
    }

    /// <summary>Hands every module component type to the registry's register call.</summary>
    public static void RegisterWith(Action<Type> register)
    {
        foreach (var t in All) register(t);
    }

    /// <summary>
    /// Registers the module's components with a runtime, so its documents can name them, and
    /// starts the module's class-level state afresh for it (on the runtime's thread).
    /// </summary>
    public static void Install(EngineRuntime runtime)
    {
        ModuleStatics.Reset();
        RegisterWith(runtime.ComponentTypes.Register);
    }
}
