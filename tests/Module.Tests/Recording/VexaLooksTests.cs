using Quirelle.Engine.Core;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Recording;

/// <summary>The Vexa editor's theme, filter and overlay pickers as the program's documents lay them out, and the export that records the choice.</summary>
public class VexaLooksTests
{
    private static SceneObject Canvas(ModuleTestEngine t) => t.Runtime.Find("Canvas")!;

    private static string[] Shown(SceneObject holder) => holder.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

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
        Assert.True(pickers.Find("Themes/toggle_Birthday")!.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(["Filter_Original"], Shown(canvas.Find("Filters")!));
        Assert.Equal(["Overlay_None"], Shown(canvas.Find("Overlays")!));
        // Every filter thumbnail and the shown photo card carry the user's photo.
        Assert.All(UserDataVexa.Instance!.VideoImg, i => Assert.Equal("photo2.jpg", i.Sprite?.Name));

        pickers.Find("Themes/toggle_Anniversary")!.GetComponent<Toggle>()!.Press();
        pickers.Find("FilterChoices/filter_Cool")!.GetComponent<Toggle>()!.Press();
        var overlay = pickers.Find("Overlay")!.GetComponent<Button>()!;
        foreach (var _ in Enumerable.Range(0, 5)) overlay.Press(); // hearts, sparkles, glow, none, and round to the hearts again
        t.Runtime.Step();

        Assert.Equal("Anniversary", StackManagerVexa.Instance!.Theamname);
        Assert.Equal(["Anniversary"], Shown(canvas.Find("BuiltInTheme")!));
        Assert.False(pickers.Find("Themes/toggle_Birthday")!.GetComponent<Toggle>()!.IsOn);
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
