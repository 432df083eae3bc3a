using Quirelle.Engine.Audio;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;

namespace Quirelle.App.Preview;

/// <summary>
/// Plays one theme of <c>content/themes/</c> as the editor shows it, without the editor: the
/// program starts (so the state store and its song player, with the player's sampler, exist),
/// the theme's source folder is packed into a bundle, its template is cloned under a full-screen
/// canvas, and the song plays on the store's player, on the fixed-step clock. For theme authors,
/// the theme screenshots and the theme benchmarks.
/// </summary>
public sealed class ThemePreview : IDisposable
{
    private ThemePreview(EngineRuntime runtime, SceneObject theme)
    {
        Runtime = runtime;
        Theme = theme;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The clone of the theme's template.</summary>
    public SceneObject Theme { get; }

    /// <summary>The folder of a theme's sources by its name.</summary>
    public static string ThemeDir(string name) => Path.Combine(ContentPaths.ContentDir, "themes", name);

    public static string DemoSong => Path.Combine(ContentPaths.DemoDir, "songs", "demo-song.mp3");

    /// <summary>Starts the program and the theme; the song (the demo song by default) starts playing at once.</summary>
    /// <param name="draw">False leaves drawing out altogether (benchmarks of the engine's update); media still load.</param>
    public static ThemePreview Open(string themeDir, string? songPath, bool hasDisplay, IEnumerable<ILogSink> sinks, double fps = 60, bool draw = true)
    {
        var runtime = draw
            ? EngineSetup.Start(new FixedStepClock(fps), sinks, hasDisplay, Quiet)
            : StartWithoutDrawing(new FixedStepClock(fps), sinks);
        try
        {
            runtime.Step();
            var bundle = Bundle.OpenBytes(runtime, Path.GetFileName(Path.GetFullPath(themeDir)), BundleBuilder.Pack(themeDir), new BundleLimits());
            var name = bundle.ObjectNames.FirstOrDefault() ?? throw new InvalidDataException($"{themeDir}: the manifest names no template");
            var template = bundle.LoadObject(name) ?? throw new InvalidDataException($"{themeDir}: no template '{name}'");
            bundle.Unload(unloadLoadedObjects: false);

            var canvas = runtime.CreateObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            var holder = runtime.CreateObject("Theme", canvas, rectTransform: true);
            holder.RectTransform!.StretchOverParent();
            var theme = runtime.Instantiate(template, holder);

            var player = StackManager.Instance?.audioSource ?? throw new InvalidOperationException("the state store has no song player");
            var bytes = File.ReadAllBytes(songPath ?? DemoSong);
            player.Clip = AudioClip.FromDecoded(Path.GetFileNameWithoutExtension(songPath ?? DemoSong), AudioDecoder.Decode(bytes));
            player.Loop = true;
            player.Play();
            return new ThemePreview(runtime, theme);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    // A host that takes the start-up calls and answers nothing: the theme plays where the editor would show it.
    private static void Quiet(EngineRuntime rt) => rt.Host.Register(new Host.Recording.RecordingHost(rt.Host, _ => { }));

    private static EngineRuntime StartWithoutDrawing(IClock clock, IEnumerable<ILogSink> sinks)
    {
        var runtime = EngineSetup.CreateRuntime(clock, sinks);
        runtime.AddSystem(new Engine.Input.InputState());
        DrawingSetup.RegisterLoaders(runtime.AssetLoaders);
        SoundSetup.Install(runtime, withDevice: false);
        EngineSetup.InstallScenes(runtime);
        Quiet(runtime);
        runtime.Scenes.Load(EngineSetup.FirstScene);
        return runtime;
    }

    public void Run(double seconds) => Runtime.RunFor(seconds);

    /// <summary>Writes a PNG of the canvas (needs a display).</summary>
    public void Shot(string path)
    {
        var source = Runtime.GetService<IScreenshotSource>() ?? throw new InvalidOperationException("screenshots need a display (run under xvfb-run -a)");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        source.SaveScreenshot(path);
    }

    public void Dispose() => Runtime.Dispose();
}
