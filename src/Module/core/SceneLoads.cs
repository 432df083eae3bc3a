using System.Collections;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>Scene changes as the module makes them: an asynchronous load polled once per frame.</summary>
public static class SceneLoads
{
    /// <summary>Begins loading the scene and yields one frame at a time until the engine reports it done.</summary>
    public static IEnumerator LoadAndWait(EngineRuntime runtime, string sceneName) => Poll(Begin(runtime, sceneName));

    public static Engine.Core.SceneLoadOperation Begin(EngineRuntime runtime, string sceneName) => runtime.Scenes.LoadAsync(sceneName);

    public static IEnumerator Poll(Engine.Tasks.IAsyncOperation load)
    {
        while (!load.IsDone) yield return null;
    }
}
