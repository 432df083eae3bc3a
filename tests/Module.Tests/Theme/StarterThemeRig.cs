using Quirelle.Engine.Animation;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;
using Quirelle.Module.Tests.Editor;

namespace Quirelle.Module.Tests.Theme;

/// <summary>
/// A starter theme of content/themes played by the editor as the program plays it: the theme's
/// folder packed into a bundle, the editor started by the host's start message with the demo
/// photos, and the theme's own clips calling the slot filler and the driver on the fixed clock.
/// Drawing is headless; sprites, clips and controllers load from the bundle as in the window.
/// </summary>
public sealed class StarterThemeRig : IDisposable
{
    public const string Lyric = "GoldenHour", Second = "MintPortrait", Card = "BlushCard", Slideshow = "Slideshow";

    /// <param name="photoFiles">The photos to start with, instead of <paramref name="photoCount"/> of the demo's first four.</param>
    public StarterThemeRig(string theme, string themeType, int photoCount, bool preview = false, string videoType = "Slide", string? songFile = null,
        IReadOnlyList<string>? photoFiles = null)
    {
        T = new ModuleTestEngine();
        DrawingSetup.Install(T.Runtime, headless: true);
        SoundSetup.Install(T.Runtime, withDevice: false);
        T.StartToIntermediate();
        Bundle = Path.Combine(T.DataDir, theme + ".bundle");
        BundleBuilder.PackTo(ThemeFolder(theme), Bundle);
        var store = StackManager.Instance!;
        store.ThemeType = themeType;
        store.VideoType = videoType;
        // The demo has four photos; longer lists repeat them, which their names still tell apart by position.
        Photos = Enumerable.Range(0, photoCount).Select(i => i % 4 + 1).ToArray();
        var song = (songFile ?? EditorFixture.Song) + "?0?30";
        if (preview)
            T.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuPreview), string.Join("`", song, Bundle, theme, themeType, "Maya"));
        else
            T.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenu),
                string.Join("`", photoFiles != null ? string.Join("?", photoFiles) : EditorFixture.Photos(Photos), song, Bundle, theme));
        EditorFixture.RunUntil(T, () => UserData.Instance is { IsAlowBack: true }, limit: 1200);
        Theme = ContentCreaterHolder().Children.Single();
    }

    public ModuleTestEngine T { get; }
    public string Bundle { get; }
    public int[] Photos { get; }
    public SceneObject Theme { get; }
    public Animator Animator => Theme.GetComponent<Animator>()!;
    public string State => Animator.GetCurrentStateInfo().Name;

    public static string ThemeFolder(string theme) => Path.Combine(ModuleTestEngine.ContentDir(), "themes", theme);

    /// <summary>The photo file name at a list position, as a slot shows it.</summary>
    public string PhotoAt(int index) => $"photo{Photos[index]}.jpg";

    public static string Shown(Image? image) => image?.Sprite?.Name ?? "-";

    /// <summary>Runs the fixed clock until the theme's animator is in <paramref name="state"/>, at most <paramref name="seconds"/>.</summary>
    public void RunUntilState(string state, double seconds = 60)
    {
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames && State != state; i++) T.Runtime.Step();
        Assert.Equal(state, State);
    }

    /// <summary>Runs until the driver's photo step has run <paramref name="count"/> times more (the clip's next CheckImageCount events).</summary>
    public void RunSteps(AnimationEventDriver driver, int count)
    {
        var target = driver.totalImage + count;
        EditorFixture.RunUntil(T, () => driver.totalImage >= target, limit: 60 * 30);
    }

    private static SceneObject ContentCreaterHolder() => Quirelle.Module.Catalogue.ContentCreater.Instance!.Parent1!.Owner;

    public void Dispose() => T.Dispose();
}
