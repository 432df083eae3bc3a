using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Input;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Runtime;

/// <summary>
/// Puts drawing into a runtime: the backend (Raylib when a window is open, else headless),
/// the render system (also the screenshot source when it draws pixels), the UI event system, the input state, and
/// the loaders for textures, sprites, fonts, materials, meshes and video clips.
/// </summary>
public static class DrawingSetup
{
    public static RenderSystem Install(EngineRuntime runtime, bool headless)
    {
        IRenderBackend backend = headless ? new HeadlessBackend() : new Rendering.Raylib.RaylibBackend();
        if (!headless) runtime.SystemUi.SystemClipboard = Raylib_cs.Raylib.SetClipboardText;
        return Install(runtime, backend);
    }

    public static RenderSystem Install(EngineRuntime runtime, IRenderBackend backend)
    {
        runtime.SetService(backend);
        if (runtime.GetSystem<InputState>() == null) runtime.AddSystem(new InputState());
        var events = runtime.GetSystem<UiEventSystem>() ?? runtime.AddSystem(new UiEventSystem());
        runtime.SetService(events.Pointer);
        var render = runtime.AddSystem(new RenderSystem(backend));
        // Headless drawing has no pixels: a screenshot there would be a black picture reported as
        // written, so only a backend that draws offers screenshots.
        if (backend.DrawsPixels) runtime.SetService<IScreenshotSource>(render);
        runtime.SetService<Rendering.IFrameSource>(render);
        runtime.SetService<INativeTextureReader>(render);
        RegisterLoaders(runtime.AssetLoaders);
        Video.VideoClip.RegisterLoader(runtime);
        LineBreaks.WarmUp();
        return render;
    }

    public static void RegisterLoaders(AssetLoaders loaders)
    {
        loaders.Register<Texture2D>(r => ImageDecoder.DecodeTexture(r.ReadBytes(), Path.GetFileName(r.Path)));
        loaders.Register<Texture>(r => ImageDecoder.DecodeTexture(r.ReadBytes(), Path.GetFileName(r.Path)));
        // A sprite is its picture file decoded whole, pivot at the centre; it takes the texture's name.
        loaders.Register<Sprite>(r => Sprite.Create((Texture)r.Store.Load(typeof(Texture2D), r.Path)));
        loaders.Register<Font>(r => new Font(r.Name, r.ReadBytes()));
        loaders.Register<Material>(r => MaterialFile.Parse(r.Name, r.ReadBytes(), r.Store));
        loaders.Register<Mesh>(r => MeshFile.Parse(r.Name, r.ReadBytes()));
    }
}
