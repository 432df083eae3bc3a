using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;
using Quirelle.Engine.Resources;

namespace Quirelle.Module.Core;

/// <summary>
/// Built-in engine resources by name ("ScreenLoading", "PreviewScreenLoading", "Audio/" songs, ...),
/// from the runtime's resources folder unless an <see cref="IAssetStore"/> service stands in (tests).
/// </summary>
public static class EngineResources
{
    /// <summary>The template called <paramref name="name"/>, or null (with a log line) when there is none.</summary>
    public static SceneObject? LoadTemplate(EngineRuntime runtime, string name) => Load<SceneObject>(runtime, name);

    /// <summary>The resource called <paramref name="name"/> as a <typeparamref name="T"/>, or null (with a log line) when there is none.</summary>
    public static T? Load<T>(EngineRuntime runtime, string name) where T : class
    {
        var store = runtime.GetService<IAssetStore>() ?? runtime.Resources;
        try
        {
            return store.Load(typeof(T), name) as T;
        }
        catch (Exception e)
        {
            runtime.Log.Info("Resources : " + name + " not loaded: " + e.Message);
            return null;
        }
    }
}
