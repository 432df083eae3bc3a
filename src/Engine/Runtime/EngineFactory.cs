using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Documents;
using Quirelle.Engine.Resources;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Runtime;

/// <summary>
/// The engine's composition root: makes a runtime and puts in the services that sit above
/// the scene world (the host bridge, documents, engine resources, bundles, the toasts' view and
/// the scene source of the resources folder). Drawing and sound are added by
/// <see cref="DrawingSetup"/> and <see cref="SoundSetup"/>.
/// </summary>
public static class EngineFactory
{
    public static EngineRuntime Create(EngineOptions? options = null)
    {
        var runtime = new EngineRuntime(options);
        var host = new HostBridge.HostBridge(runtime);
        runtime.SetService(host);
        runtime.AddInbox(host);
        var types = new ComponentRegistry();
        runtime.SetService(types);
        runtime.SetService(new DocumentLoader(types, runtime.AssetLoaders));
        runtime.SetService(new EngineResources(runtime, runtime.ResourcesDir));
        runtime.SetService(new BundleCache(runtime));
        runtime.AddSystem(new ToastView(runtime.SystemUi));
        runtime.Scenes.AddSource(new DocumentSceneSource(runtime));
        return runtime;
    }
}
