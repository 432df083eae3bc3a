using System.Collections;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Editor;

/// <summary>Theme templates from theme bundles, fetched by address through the engine's versioned bundle cache.</summary>
public static class ThemeBundles
{
    /// <summary>The bundle version the cache keeps themes under.</summary>
    public const uint BundleVersion = 1;

    /// <summary>
    /// Frame task: waits for the cache, fetches the bundle and loads the named template from it;
    /// the bundle is unloaded at once, keeping the template. A failed fetch or a bundle without
    /// that template ends here with an error line and hands on nothing.
    /// </summary>
    public static IEnumerator FetchTemplate(EngineRuntime runtime, string? url, string? name, Action<SceneObject> found)
    {
        var cache = runtime.Bundles;
        while (!cache.IsReady) yield return null;
        var fetch = cache.Fetch(url ?? "", BundleVersion);
        yield return fetch;
        if (fetch.Bundle is not { } bundle)
        {
            runtime.Log.Error("Theme bundle " + url + " not loaded: " + fetch.Error);
            yield break;
        }
        var load = bundle.LoadObjectAsync(name ?? "");
        yield return load;
        bundle.Unload(unloadLoadedObjects: false);
        if (load.Result is not { } template)
        {
            runtime.Log.Error("Theme " + name + " not loaded: " + load.Error);
            yield break;
        }
        found(template);
    }
}
