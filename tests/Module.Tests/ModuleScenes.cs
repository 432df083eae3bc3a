using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Scenes;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;

namespace Quirelle.Module.Tests;

/// <summary>
/// The scenes and loading indicators of content/scenes and content/resources, built in code
/// with the same object names and references (the consistency test holds the two together),
/// so most tests build their scenes without the document loader and the drawing components.
/// </summary>
public static class ModuleScenes
{
    public static CodeSceneSource Scenes() => new CodeSceneSource()
        .Add(SceneNames.Start, () => new[]
        {
            Store<StackManager>((store, player) => store.audioSource = player),
            Store<StackManagerVexa>((store, player) => store.audioSource = player),
            Receiver<SplashScreen>(),
            Receiver<ShowToast>(),
            Receiver<ShowToastVexa>(),
        })
        .Add(SceneNames.Intermediate, () => new[] { Receiver<Intermediate>() })
        .Add(SceneNames.MainMenu, MainMenu)
        .Add(SceneNames.MainMenuVexa, MainMenuVexa)
        .Add(SceneNames.RecordingScene, () => new[] { Receiver<ProgresManager>(), Receiver<RecordVideo>() })
        .Add(SceneNames.RecordingSceneVexa, () => new[] { Receiver<ProgresManagerVexa>() });

    public static CodeResourceStore Resources() => new CodeResourceStore()
        .Add(LoadingIndicator.ScreenLoading, () => Indicator(LoadingIndicator.ScreenLoading, "Background", "Spinner"))
        .Add(LoadingIndicator.PreviewScreenLoading, () => Indicator(LoadingIndicator.PreviewScreenLoading, "Spinner"));

    private static SceneObject[] MainMenu()
    {
        var canvas = Canvas<ColorScrollRect, GridManager>(out var grid, out var theme, out var tabs, out var splash, out var buttons);
        var previewButtons = Child(canvas, "PreviewButtonPanel", active: false);
        var watermark = Child(canvas, "watermark", active: false);
        var builderObject = new SceneObject(nameof(ContentCreater));
        var builder = builderObject.AddComponent<ContentCreater>();
        builder.Parent = grid.Transform;
        builder.watermark = watermark;
        builder.Parent1 = theme.Transform;
        builder.Parent2 = tabs.Transform;
        builder.SplashScreen = splash;
        builder.ButtonPanel = buttons;
        builder.PreviewButtonPanel = previewButtons;
        Buttons(buttons, "Music", "Texts", "Photos", "Replay", "Guide", "Home", "Export");
        Buttons(previewButtons, "ChoosePhotos");
        Child(watermark, "Label");
        var playOverlay = Buttons(canvas, "PlayOverlay");
        playOverlay.SetActive(false);
        var popups = Child(canvas, "Popups");
        var editorObject = Receiver<UserData>();
        var editor = editorObject.GetComponent<UserData>()!;
        editor.PopUpParent = popups.Transform;
        editor.imgPlay = playOverlay;
        return new[] { canvas, builderObject, editorObject, Receiver<ForPermission>(), Receiver<JsonReader>() };
    }

    private static SceneObject[] MainMenuVexa()
    {
        var canvas = Canvas<ColorScrollRectVexa, GridManagerVexa>(out var grid, out var theme, out var tabs, out var splash, out var buttons, builtInTheme: true);
        var builderObject = new SceneObject(nameof(ContentCreaterVexa));
        var builder = builderObject.AddComponent<ContentCreaterVexa>();
        builder.Parent = grid.Transform;
        builder.Parent1 = theme.Transform;
        builder.Parent2 = tabs.Transform;
        builder.SplashScreen = splash;
        builder.ButtonPanel = buttons;
        Buttons(buttons, "Music", "Texts", "Photo", "Home", "Export");
        var playButton = Buttons(canvas, "PlayButton");
        playButton.SetActive(false);
        var popups = Child(canvas, "Popups");
        var editorObject = Receiver<UserDataVexa>();
        var editor = editorObject.GetComponent<UserDataVexa>()!;
        editor.PopUpParent = popups.Transform;
        editor.ThemeParent = canvas.FindChild("BuiltInTheme")!.Transform;
        editor.plyBTN = playButton;
        return new[] { canvas, builderObject, editorObject, Receiver<ForPermissionVexa>(), Receiver<JsonReaderVexa>() };
    }

    /// <summary>The canvas; the theme grid is the content of the catalogue's scroll view, sized from the top down.</summary>
    private static SceneObject Canvas<TScroll, TGrid>(out SceneObject grid, out SceneObject theme, out SceneObject tabs,
        out SceneObject splash, out SceneObject buttons, bool builtInTheme = false)
        where TScroll : ColorScrollRectBase, new() where TGrid : GridManagerBase, new()
    {
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.RectTransform!.StretchOverParent();
        var catalogue = Child(canvas, "Catalogue");
        catalogue.RectTransform!.StretchOverParent();
        var scroll = catalogue.AddComponent<TScroll>();
        grid = Child(catalogue, "ThemeGrid");
        var rect = grid.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0.5f, 1);
        rect.SizeDelta = new System.Numerics.Vector2(720, 0);
        scroll.Content = rect;
        grid.AddComponent<TGrid>().Scroll = scroll;
        theme = Child(canvas, "Theme");
        if (builtInTheme) Child(canvas, "BuiltInTheme");
        tabs = Child(canvas, "Tabs");
        buttons = Child(canvas, "ButtonPanel", active: false);
        splash = Child(canvas, "SplashScreen");
        return canvas;
    }

    /// <summary>The editor's buttons: each an object with its label as child; returns the last.</summary>
    private static SceneObject Buttons(SceneObject parent, params string[] names)
    {
        SceneObject? last = null;
        foreach (var name in names) Child(last = Child(parent, name), "Label");
        return last!;
    }

    private static SceneObject Indicator(string name, params string[] children)
    {
        var root = new SceneObject(name, rectTransform: true);
        foreach (var child in children) Child(root, child);
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name, rectTransform: true);
        child.SetActive(active);
        child.SetParent(parent, keepWorldPlacement: false);
        return child;
    }

    /// <summary>A state store with its song player beside it on the same object.</summary>
    private static SceneObject Store<T>(Action<T, AudioSource> setPlayer) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        var player = o.AddComponent<AudioSource>();
        setPlayer(o.AddComponent<T>(), player);
        return o;
    }

    private static SceneObject Receiver<T>() where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.AddComponent<T>();
        return o;
    }
}
