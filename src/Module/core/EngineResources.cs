using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// Built-in engine resources by name ("ScreenLoading", "PreviewScreenLoading", ...). The app
/// registers the resources folder as the runtime's <see cref="IAssetStore"/> service.
/// </summary>
public static class EngineResources
{
    /// <summary>The template called <paramref name="name"/>, or null (with a log line) when there is none.</summary>
    public static SceneObject? LoadTemplate(string name)
    {
        var store = ModuleRuntime.Runtime.GetService<IAssetStore>();
        if (store == null)
        {
            ModuleRuntime.Log("Resources : no resource store for " + name);
            return null;
        }
        try
        {
            return store.Load(typeof(SceneObject), name) as SceneObject;
        }
        catch (Exception e)
        {
            ModuleRuntime.Log("Resources : " + name + " not loaded: " + e.Message);
            return null;
        }
    }
}
