using Quirelle.Engine.Core;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Recording;

/// <summary>The Vexa editor's theme, filter and overlay pickers as the program's documents lay them out, and the export that records the choice.</summary>
public class VexaLooksTests
{
    private static SceneObject Canvas(ModuleTestEngine t) => t.Runtime.Find("Canvas")!;

    private static string[] Shown(SceneObject holder) => holder.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>Every built-in theme of the resources folder, which the picker must offer.</summary>
    public static TheoryData<string> BuiltInThemes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ModuleTestEngine.ContentDir(), "resources", "recording_theme"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory, MemberData(nameof(BuiltInThemes))]
    public void Each_built_in_theme_has_a_toggle_in_the_scrolling_row_and_takes_the_filter_and_overlay(string theme)
    {
        using var t = new ModuleTestEngine();
        DrawingSetup.Install(t.Runtime, headless: true);
        SoundSetup.Install(t.Runtime, withDevice: false);
        t.StartToIntermediate();
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), Photo(3) + "`" + SongDescriptor + "`Birthday");
        RunUntil(t, () => UserDataVexa.Instance is { IsAlowBack: true });
        var canvas = Canvas(t);
        var pickers = canvas.Find("Pickers")!;
        var toggle = pickers.Find("Themes/Row/toggle_" + theme);
        Assert.True(toggle != null, $"the picker has no toggle for {theme}");
        // The row is wider than its window: the later toggles are reached by scrolling it.
        var row = pickers.Find("Themes/Row")!.Transform as RectTransform;
        Assert.True(row!.Rect.Width > ((RectTransform)pickers.Find("Themes")!.Transform).Rect.Width);

        toggle!.GetComponent<Toggle>()!.Press();
        RunUntil(t, () => UserDataVexa.Instance is { IsAlowBack: true } && Shown(canvas.Find("BuiltInTheme")!).SequenceEqual([theme]));
        pickers.Find("FilterChoices/filter_Mono")!.GetComponent<Toggle>()!.Press();
        pickers.Find("Overlay")!.GetComponent<Button>()!.Press();
        t.Runtime.Step();

        Assert.Equal(theme, StackManagerVexa.Instance!.Theamname);
        Assert.Equal(["Overlay_Hearts"], Shown(canvas.Find("Overlays")!));
        // The theme's own photo slots carry the user's photo with the chosen look on it.
        var filler = canvas.Find("BuiltInTheme")!.GetComponentInChildren<VideoImageLoopVexa>()!;
        Assert.NotEmpty(filler.VideoImg);
        Assert.All(filler.VideoImg.Concat(filler.duplicateVideoImg), photo =>
        {
            Assert.Equal("photo3.jpg", photo.Sprite?.Name);
            Assert.True(photo.GetComponent<ColorEffect>() is { EffectFactor: > 0 }, $"{theme}: {photo.Owner.Name} has no grey look");
        });
        Assert.DoesNotContain(t.Log.Lines, l => l.Level is Quirelle.Engine.Platform.LogLevel.Warn or Quirelle.Engine.Platform.LogLevel.Error);
    }

    [Fact]
    public void The_pickers_choose_the_theme_filter_and_overlay_and_the_recording_scene_shows_that_choice()
    {
        using var t = new ModuleTestEngine();
        // The built-in themes animate through clips: drawing and the silent sound set-up read them.
        DrawingSetup.Install(t.Runtime, headless: true);
        SoundSetup.Install(t.Runtime, withDevice: false);
        t.StartToIntermediate();
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), Photo(2) + "`" + SongDescriptor + "`Birthday");
        RunUntil(t, () => UserDataVexa.Instance is { IsAlowBack: true });
        var canvas = Canvas(t);
        var pickers = canvas.Find("Pickers")!;
        // The start turns on the started theme's toggle; nothing else is chosen yet.
        Assert.True(pickers.Find("Themes/Row/toggle_Birthday")!.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(["Filter_Original"], Shown(canvas.Find("Filters")!));
        Assert.Equal(["Overlay_None"], Shown(canvas.Find("Overlays")!));
        // Every filter thumbnail and the shown photo card carry the user's photo.
        Assert.All(UserDataVexa.Instance!.VideoImg, i => Assert.Equal("photo2.jpg", i.Sprite?.Name));

        pickers.Find("Themes/Row/toggle_Anniversary")!.GetComponent<Toggle>()!.Press();
        pickers.Find("FilterChoices/filter_Cool")!.GetComponent<Toggle>()!.Press();
        var overlay = pickers.Find("Overlay")!.GetComponent<Button>()!;
        foreach (var _ in Enumerable.Range(0, 5)) overlay.Press(); // hearts, sparkles, glow, none, and round to the hearts again
        t.Runtime.Step();

        Assert.Equal("Anniversary", StackManagerVexa.Instance!.Theamname);
        Assert.Equal(["Anniversary"], Shown(canvas.Find("BuiltInTheme")!));
        Assert.False(pickers.Find("Themes/Row/toggle_Birthday")!.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(["Filter_Cool"], Shown(canvas.Find("Filters")!));
        Assert.Equal(["Overlay_Hearts"], Shown(canvas.Find("Overlays")!));
        // The thumbnails of the filter picker stay: only the photo cards over the theme change.
        Assert.Equal(5, Shown(pickers.Find("FilterChoices")!).Count(n => n.StartsWith("filter_")));

        t.Send(nameof(UserDataVexa), nameof(UserDataVexa.SaveVideo), "");
        RunUntil(t, () => RecordVideoVexa.Instance?.microphoneSource is { IsPlaying: true }, 3000);
        Assert.Equal(SceneNames.RecordingSceneVexa, t.ActiveScene);
        canvas = Canvas(t);
        Assert.Equal(["Anniversary"], Shown(canvas.Find("Theme")!));
        Assert.Equal(["Filter_Cool"], Shown(canvas.Find("Filters")!));
        Assert.Equal(["Overlay_Hearts"], Shown(canvas.Find("Overlays")!));
        Assert.Equal("photo2.jpg", canvas.Find("Filters/Filter_Cool")!.GetComponent<Image>()!.Sprite?.Name);
    }
}
