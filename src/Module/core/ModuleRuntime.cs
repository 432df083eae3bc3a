using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// The running engine as module code sees it. Singletons of an earlier scene may be asked
/// to act after their scene is gone (the home call through <c>Intermediate.Instance</c> from
/// the editor), so module code reaches the engine through the main thread's runtime rather
/// than through its own scene object.
/// </summary>
public static class ModuleRuntime
{
    public static EngineRuntime Runtime =>
        EngineRuntime.Current ?? throw new InvalidOperationException("no engine is running on this thread");

    /// <summary>A plain line on the engine's debug log.</summary>
    public static void Log(string text) => EngineRuntime.Current?.Log.Info(text);
}
