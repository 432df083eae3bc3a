/*
 * Tests small on-screen helpers by calling them or sending host messages, then reading the scene
 * after a set number of frames. The guide runs inside a whole editor, since closing it changes the
 * song and the menu's panels. The merge progress needs no engine and works on bare objects made by
 * Progress. The toast tests must alternate between draining the user interface thread and stepping
 * the engine, because the text passes through both.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Core;

/// <summary>The toast and clipboard bridge, the label mirror, the first-use guide and the merge progress.</summary>
public class IndicatorTests
{
    [Fact]
    public void Guide_of_three_steps_shows_each_in_turn_and_a_fourth_next_closes_it()
    {
        var (t, _) = OpenEditor();
        using var __ = t;
        var editor = UserData.Instance!;
        // With the animation paused the song is silent while the guide is open, so the playing
        // song at the end shows that closing the guide resumed it.
        editor.PauseAnimation();
        editor.ShowGuide();
        t.Runtime.Step();
        var guideObject = editor.GuideObject!;
        var guide = guideObject.GetComponent<GuideManager>()!;
        // A control counts as usable when both its own button and its first child's are
        // interactable, so one that is only half switched reads as 0.
        bool Usable(SceneObject control) => control.GetComponent<Button>()!.Interactable && control.GetChild(0).GetComponent<Button>()!.Interactable;
        // Gives two groups, panels and then buttons: "0,1,0 0,1,0" means that step two alone is
        // visible and usable.
        string Shown() => string.Join(",", guide.TextPanel.Select(p => p.ActiveSelf ? "1" : "0")) + " " +
                          string.Join(",", guide.ButtonPanel.Select(c => Usable(c) ? "1" : "0"));

        Assert.Equal("1,0,0 1,0,0", Shown());
        // The first advance goes through the scene's button, which shows that it is wired up; the
        // later ones call NextOne directly.
        guideObject.Find("Next")!.GetComponent<Button>()!.Press();
        Assert.Equal("0,1,0 0,1,0", Shown());
        guide.NextOne();
        Assert.Equal("0,0,1 0,0,1", Shown());
        Assert.False(StackManager.Instance!.audioSource!.IsPlaying);

        // The guide opened on step one, so this third advance finds no step left and closes it. A
        // frame runs before the object is checked as destroyed.
        guide.NextOne();
        t.Runtime.Step();
        Assert.True(guideObject.IsDestroyed);
        Assert.True(StackManager.Instance.audioSource.IsPlaying);
        Assert.True(ContentCreater.Instance!.ButtonPanel!.ActiveSelf);
        Assert.False(ContentCreater.Instance.watermark!.ActiveSelf);
        Assert.Null(StackManager.Instance.Peek());
    }

    [Theory]
    [InlineData("45", 45, "45 %", 0.45f)]
    [InlineData("0", 0, "0 %", 0f)]
    [InlineData("100", 100, "100 %", 1f)]
    public void Merge_progress_shows_the_percentage_and_fades_its_image_in(string value, int percent, string label, float alpha)
    {
        var (progress, text, image) = Progress();
        progress.StoredValue(value);
        Assert.Equal((percent, label), (progress.Value, text.Content));
        // The percentage divided by 100 becomes the alpha of a white image: "45" gives 0.45.
        Assert.Equal(new Color(1, 1, 1, alpha), image.Color);
    }

    [Fact]
    public void Merge_progress_keeps_its_state_on_a_value_that_is_not_a_decimal_number()
    {
        var (progress, text, image) = Progress();
        // A good value comes first so that there is a state to keep; the refused one must leave
        // number, label and alpha alone.
        progress.StoredValue("30");
        progress.StoredValue("30.5%");
        Assert.Equal((30, "30 %", 0.3f), (progress.Value, text.Content, image.Color.A));
    }

    /// <summary>
    /// Wires the parts by hand: the label shares the progress object, while the image sits on one
    /// of its own. No frame is run, so StoredValue must do its work during the call.
    /// </summary>
    private static (ProgresManager, Text, Image) Progress()
    {
        var o = new SceneObject("ProgresManager", rectTransform: true);
        var progress = o.AddComponent<ProgresManager>();
        progress.Text = o.AddComponent<Text>();
        progress.Progres = new SceneObject("Bar", rectTransform: true).AddComponent<Image>();
        return (progress, progress.Text, progress.Progres);
    }

    [Fact]
    public void Clipboard_text_is_copied_and_shown_as_a_toast_for_two_seconds_and_a_later_bridge_gives_way()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        var first = ShowToast.instance!;
        Assert.True(first.Owner.SurvivesSceneLoad);
        Assert.NotNull(first.currentActivity);

        // A second bridge must remove its whole object within a frame and leave the static
        // instance pointing at the first.
        var later = t.Runtime.CreateObject("ShowToast").AddComponent<ShowToast>();
        t.Runtime.Step();
        Assert.True(later.Owner.IsDestroyed);
        Assert.Same(first, ShowToast.instance);

        // One frame delivers the message, the drain lets the user interface thread finish its
        // part, and the next frame brings the toast up. The accented letter and the tick show that
        // the text arrives unaltered.
        t.Send(nameof(ShowToast), nameof(ShowToast.ToAndroidClipBoard), "Zoë's link ✓", frames: 1);
        t.Runtime.Host.DrainUiThread();
        t.Runtime.Step();
        Assert.Equal("Zoë's link ✓", t.Runtime.SystemUi.ClipboardText);
        Assert.Equal("Zoë's link ✓", t.Runtime.SystemUi.ShowingToast);
        var toast = t.Runtime.Find("SystemToast")!;
        Assert.Equal("Zoë's link ✓", toast.Find("Panel/Text")!.GetComponent<Text>()!.Content);

        // Looks at 1.9 s and again at 2.1 s, on either side of the two-second limit, so frame
        // rounding does not matter. The toast object is then hidden, not destroyed.
        t.Runtime.RunFor(1.9);
        Assert.NotNull(t.Runtime.SystemUi.ShowingToast);
        t.Runtime.RunFor(0.2);
        Assert.Null(t.Runtime.SystemUi.ShowingToast);
        Assert.False(toast.ActiveSelf);
    }

    [Fact]
    public void Without_a_device_the_clipboard_call_does_nothing()
    {
        using var t = new ModuleTestEngine(withHost: false);
        t.Start();
        ShowToast.instance!.ToAndroidClipBoard("text");
        // The drain and the frame still run, so that work posted by mistake would reach the
        // clipboard or the toast history.
        t.Runtime.Host.DrainUiThread();
        t.Runtime.Step();
        Assert.Null(t.Runtime.SystemUi.ClipboardText);
        Assert.Empty(t.Runtime.SystemUi.ToastHistory);
    }

    [Fact]
    public void Label_mirror_copies_its_source_on_the_first_frame()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        var source = t.Runtime.CreateObject("Source", rectTransform: true).AddComponent<Text>();
        source.Content = "Happy birthday";
        var mirror = t.Runtime.CreateObject("Mirror", rectTransform: true);
        var label = mirror.AddComponent<Text>();
        // The source has its text before the first frame, because that is when the copy is
        // expected.
        mirror.AddComponent<CopyTextVexa>().originaltext = source;
        t.Runtime.Step();
        Assert.Equal("Happy birthday", label.Content);
    }
}
