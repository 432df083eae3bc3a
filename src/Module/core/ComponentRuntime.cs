using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// How module code reaches the engine: through the component it runs in. Singletons of an
/// earlier scene may be asked to act after their scene is gone (the home call through
/// <c>Intermediate.Instance</c> from the editor); they act in the engine they belonged to.
/// Any thread may use these, so work posted to the host's user-interface thread can log
/// and hand the rest of its work back onto the engine's frame.
/// </summary>
public static class ComponentRuntime
{
    /// <summary>The engine the component runs in, or ran in last.</summary>
    public static EngineRuntime Engine(this Component component) =>
        component.LastRuntime ?? throw new InvalidOperationException($"{component.GetType().Name} has never been in a running scene");

    /// <summary>A plain line on the engine's debug log; dropped for a component that never ran.</summary>
    public static void Log(this Component component, string text) => component.LastRuntime?.Log.Info(text);

    /// <summary>Runs <paramref name="action"/> on the engine's main thread at the start of its next frame (from any thread).</summary>
    public static void OnEngineFrame(this Component component, Action action) => component.Engine().Background.Post(action);
}
