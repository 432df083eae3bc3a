using Quirelle.App.Catalogue;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Input;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Host.Desktop;
using Quirelle.Host.Desktop.Capture;
using Quirelle.Module;
using Quirelle.Module.Catalogue;

namespace Quirelle.App;

/// <summary>
/// Where the program is put together. Window mode, scripts and export all build their
/// engine here, so each part is installed in one place: the runtime, the scenes (with the
/// module's component types, which its documents need), and the frame systems.
/// </summary>
public static class EngineSetup
{
    /// <summary>The scene the engine starts in: the one that holds the state stores and the splash screen.</summary>
    public const string FirstScene = "Start";

    public static EngineRuntime CreateRuntime(IClock clock, IEnumerable<ILogSink> sinks) =>
        EngineFactory.Create(new EngineOptions { Clock = clock, LogSinks = sinks.ToArray() });

    /// <summary>
    /// The module's component types, so its scene documents (read from the resources folder
    /// by the runtime's document scene source) can name them; the module's statics start afresh.
    /// </summary>
    public static void InstallScenes(EngineRuntime runtime) => ModuleTypes.Install(runtime);

    /// <summary>
    /// Frame systems in frame order: input, drawing (through the window's backend with a
    /// display, <paramref name="hasDisplay"/>, else headless), then sound, animation and recording.
    /// </summary>
    public static void InstallSystems(EngineRuntime runtime, bool hasDisplay, bool soundDevice = false)
    {
        runtime.AddSystem(new InputState());
        // Drawing needs a GL context: the window mode opens its window first; scripts and
        // exports with a display draw into a hidden one.
        if (hasDisplay) RaylibWindow.Open(hidden: true);
        DrawingSetup.Install(runtime, headless: !hasDisplay);
        // Scripts and exports mix to a silent sink so every run hears the same; the window plays aloud.
        SoundSetup.Install(runtime, withDevice: soundDevice);
    }

    /// <summary>
    /// The built-in theme catalogue (content/catalogue, built from content/themes on first use and
    /// whenever its sources changed), for the module to read through file addresses when the remote
    /// configuration names no catalogue. A catalogue that cannot be built is an error line; the
    /// program runs on and the catalogue's fetches say what is missing.
    /// </summary>
    public static void InstallCatalogue(EngineRuntime runtime) => InstallCatalogue(runtime, null);

    private static void InstallCatalogue(EngineRuntime runtime, Task<string>? built)
    {
        try
        {
            var folder = built != null ? built.GetAwaiter().GetResult() : CatalogueBuilder.EnsureBuilt(ContentPaths.ContentDir);
            runtime.SetService(new EmbeddedCatalogue(new Uri(folder).AbsoluteUri));
        }
        catch (Exception e) when (e is CatalogueBuildException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            runtime.Log.Error("The theme catalogue could not be built: " + e.Message);
        }
    }

    /// <summary>Builds a runtime with everything installed and the first scene loaded.</summary>
    public static EngineRuntime Start(IClock clock, IEnumerable<ILogSink> sinks, bool hasDisplay, Action<EngineRuntime>? beforeFirstScene = null, bool soundDevice = false)
    {
        // While the window and its GL context open (about a tenth of a second with the software
        // rasteriser), the module's types and declared statics are read and the catalogue checked.
        var built = Task.Run(() => CatalogueBuilder.EnsureBuilt(ContentPaths.ContentDir));
        var read = Task.Run(ModuleTypes.Prepare);
        var runtime = CreateRuntime(clock, sinks);
        InstallSystems(runtime, hasDisplay, soundDevice);
        // A failure to read them is the install's own, thrown again there.
        try { read.Wait(); } catch (AggregateException) { }
        InstallScenes(runtime);
        InstallCatalogue(runtime, built);
        beforeFirstScene?.Invoke(runtime);
        runtime.Scenes.Load(FirstScene);
        return runtime;
    }

    /// <summary>
    /// The desktop host of a started engine: the demo folder's content, the engine's stored
    /// preferences and toasts, and the built-in catalogue's themes for its screens.
    /// </summary>
    public static DesktopHost CreateDesktopHost(EngineRuntime runtime, bool withScreens = false, CaptureFolder? videos = null, Host.Desktop.Export.IVideoMaker? maker = null)
    {
        var root = runtime.GetService<EmbeddedCatalogue>()?.Root;
        var folder = root != null && Uri.TryCreate(root, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
        // The host's frame-capture class, for themes that record through it; its videos go to the
        // given folder (the user's videos in the window), else to the data folder.
        var captures = CapturingClass.Register(runtime.Host.Jni, () => runtime.GetService<INativeTextureReader>(),
            videos ?? new CaptureFolder(Path.Combine(runtime.DataDir, "videos")));
        return new DesktopHost(runtime.Host, DemoContent.Load(ContentPaths.DemoDir), runtime.Log, DesktopServices.Of(runtime, folder, withScreens, maker), captures);
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
