/*
 * Builds the module's scenes and loading indicators as object trees in code, for test engines to
 * load by name. Scenes and Resources register a factory under each name; the factories put objects
 * together with a few helpers and wire the references that the components expect. Names matter as
 * much as structure, since tests and host messages find objects by them. A change here has to be
 * matched in the content documents, and the other way round.
 */
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Scenes;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests;

/// <summary>
/// The scenes and loading indicators of content/scenes and content/resources, built in code
/// with the same object names and references (the consistency test holds the two together),
/// so most tests build their scenes without the document loader and the drawing components.
/// </summary>
public static class ModuleScenes
{
    /// <summary>
    /// What is registered is a factory and not a finished tree, so each run of it makes new objects
    /// and nothing carries over from one load to the next. The two stores with their players stand
    /// only in the start scene; the editor scenes do not build them again.
    /// </summary>
    public static CodeSceneSource Scenes() => new CodeSceneSource()
        .Add(SceneNames.Start, () => new[]
        {
            Store<StackManager, AudioSampler>((store, player) => store.audioSource = player),
            Store<StackManagerVexa, AudioSamplerVexa>((store, player) => store.audioSource = player),
            Receiver<SplashScreen>(),
        })
        .Add(SceneNames.Intermediate, () => new[] { Receiver<Intermediate>() })
        .Add(SceneNames.MainMenu, MainMenu)
        .Add(SceneNames.MainMenuVexa, MainMenuVexa)
        .Add(SceneNames.RecordingScene, () => new[] { Receiver<ProgresManager>(), Receiver<RecordVideo>() })
        .Add(SceneNames.RecordingSceneVexa, () => new[] { Receiver<ProgresManagerVexa>() });

    /// <summary>
    /// The two indicators differ in that the preview one has no "Background" child.
    /// </summary>
    public static CodeResourceStore Resources() => new CodeResourceStore()
        .Add(LoadingIndicator.ScreenLoading, () => Indicator(LoadingIndicator.ScreenLoading, "Background", "Spinner"))
        .Add(LoadingIndicator.PreviewScreenLoading, () => Indicator(LoadingIndicator.PreviewScreenLoading, "Spinner"));

    private static SceneObject[] MainMenu()
    {
        var canvas = Canvas(out var grid, out var theme, out var tabs, out var splash, out var buttons);
        // Both start inactive and exist only in this scene; the Vexa builder is wired without
        // them.
        var previewButtons = Child(canvas, "PreviewButtonPanel", active: false);
        var watermark = Child(canvas, "watermark", active: false);
        var builderObject = new SceneObject(nameof(ContentCreater));
        var builder = builderObject.AddComponent<ContentCreater>();
        // These references must be set before the scene is handed over, as the editor reaches the
        // panels through them. Parent1 receives the theme's clone and Parent2 the loading
        // indicator.
        builder.Parent = grid.Transform;
        builder.watermark = watermark;
        builder.Parent1 = theme.Transform;
        builder.Parent2 = tabs.Transform;
        builder.SplashScreen = splash;
        builder.ButtonPanel = buttons;
        builder.PreviewButtonPanel = previewButtons;
        // Only root objects are returned. The grid, theme, tabs and panels come along as children
        // of the canvas.
        return new[] { canvas, builderObject, Receiver<UserData>(), Receiver<ForPermission>() };
    }

    private static SceneObject[] MainMenuVexa()
    {
        var canvas = Canvas(out var grid, out var theme, out var tabs, out var splash, out var buttons);
        var builderObject = new SceneObject(nameof(ContentCreaterVexa));
        var builder = builderObject.AddComponent<ContentCreaterVexa>();
        builder.Parent = grid.Transform;
        builder.Parent1 = theme.Transform;
        builder.Parent2 = tabs.Transform;
        builder.SplashScreen = splash;
        builder.ButtonPanel = buttons;
        return new[] { canvas, builderObject, Receiver<UserDataVexa>(), Receiver<ForPermissionVexa>() };
    }

    /// <summary>
    /// Both editor scenes share this layout. The parts come back as out parameters so that each
    /// scene can wire them to its own builder type.
    /// </summary>
    private static SceneObject Canvas(out SceneObject grid, out SceneObject theme, out SceneObject tabs,
        out SceneObject splash, out SceneObject buttons)
    {
        var canvas = new SceneObject("Canvas", rectTransform: true);
        grid = Child(canvas, "ThemeGrid");
        theme = Child(canvas, "Theme");
        tabs = Child(canvas, "Tabs");
        // Starts hidden, so a test that finds it active knows that the editor switched it on.
        buttons = Child(canvas, "ButtonPanel", active: false);
        splash = Child(canvas, "SplashScreen");
        return canvas;
    }

    private static SceneObject Indicator(string name, params string[] children)
    {
        // The root carries the resource name, which a test can search for to see whether an
        // indicator is still on screen.
        var root = new SceneObject(name, rectTransform: true);
        foreach (var child in children) Child(root, child);
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name, rectTransform: true);
        child.SetActive(active);
        // With keepWorldPlacement false the child keeps its local placement and is read relative
        // to the new parent, not shifted to hold its world position.
        child.SetParent(parent, keepWorldPlacement: false);
        return child;
    }

    /// <summary>A state store with its song player and the player's sampler beside it on the same object.</summary>
    private static SceneObject Store<T, TSampler>(Action<T, AudioSource> setPlayer) where T : Component, new() where TSampler : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // The player has to exist before setPlayer links it to the store. The sampler is added
        // last, to the same object, so it finds the player beside it.
        var player = o.AddComponent<AudioSource>();
        setPlayer(o.AddComponent<T>(), player);
        o.AddComponent<TSampler>();
        return o;
    }

    private static SceneObject Receiver<T>() where T : Component, new()
    {
        // The object takes the type's name because messages are addressed that way: a test sends
        // to nameof(UserData), and that must match an object in the scene.
        var o = new SceneObject(typeof(T).Name);
        o.AddComponent<T>();
        return o;
    }
}
