/*
 * Exercises the editor's popups and hand-overs to the host on an editor that is already playing a
 * theme. OpenEditor returns once UserData.IsAlowBack is true; a test then opens a popup, presses
 * its buttons or the back key, and checks the popup stack, the song player and the recorded host
 * calls. Opening a popup pauses the song, and closing it or replaying resumes it, so IsPlaying
 * serves as evidence of which path ran. Answers from the host are either scripted beforehand or
 * sent by the test as messages to UserData.
 */
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Input;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Editor;

/// <summary>The editor's popups, the back key, export and the watermark, on the program's own scene and popup documents.</summary>
public class DialogTests
{
    /// <summary>
    /// Adds the input system on the first press and reuses it on later ones. The key is handled
    /// while frames run, so callers may check the result as soon as this returns.
    /// </summary>
    private static void PressBack(ModuleTestEngine t)
    {
        (t.Runtime.GetSystem<InputState>() ?? t.Runtime.AddSystem(new InputState())).PressBack();
        t.Runtime.RunFrames(2);
    }

    /// <summary>
    /// The path is relative to the popup. A renamed or moved button fails here with a null
    /// reference, so these paths must follow the popup documents.
    /// </summary>
    private static void Tap(Engine.Core.SceneObject popup, string path) => popup.Find(path)!.GetComponent<Button>()!.Press();

    [Fact]
    public void Back_key_leaves_the_guide_open()
    {
        var (t, _) = OpenEditor();
        // OpenEditor hands over ownership of the engine inside a tuple, so this alias exists to
        // dispose it when the test ends.
        using var __ = t;
        UserData.Instance!.ShowGuide();
        t.Runtime.RunFrames(2);
        PressBack(t);
        // Peek reads the top of the popup stack without removing it, so this shows the guide is
        // both undestroyed and still on the stack.
        var guide = StackManager.Instance!.Peek();
        Assert.Equal("GuideObject", guide!.Name);
        Assert.False(guide.IsDestroyed);
        Assert.Contains("inner Call ", t.Lines);
    }

    [Fact]
    public void Back_key_twice_on_AskForHome_closes_it_and_resumes_then_hands_over_to_the_home_screen()
    {
        var (t, _) = OpenEditor();
        using var __ = t;
        var editor = UserData.Instance!;
        var player = StackManager.Instance!.audioSource!;
        editor.AskForHomeActivity();
        var popup = editor.AskForHome!;
        Assert.Same(editor.PopUpParent!.Owner, popup.Parent);
        Assert.False(player.IsPlaying);
        Assert.True(editor.imgPlay!.ActiveSelf);
        // Cleared after the popup opens, so the empty list below speaks for the first back press
        // alone.
        t.Host!.Calls.Clear();

        PressBack(t);
        Assert.True(popup.IsDestroyed);
        Assert.True(player.IsPlaying);
        Assert.False(editor.imgPlay.ActiveSelf);
        Assert.Empty(t.Host.Calls);

        // No popup is left to close, so this press takes the other branch: it calls the host's
        // home screen, stops the song and resets the builder, which also drops the cached
        // template.
        PressBack(t);
        Assert.Equal(new[] { ".HomeActivity CallBack" }, t.Host.Calls);
        Assert.Contains("outer Call ", t.Lines);
        Assert.Contains("Quit Application", t.Lines);
        Assert.Null(editor.PreviousPreview); // the builder's reset forgot the template
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// An answer of "1" hides the watermark and "0" shows it. IsWaterMarkHIde ends true in both
    /// rows, so it does not tell whether the watermark is visible.
    /// </summary>
    [Theory]
    [InlineData("1", false)]
    [InlineData("0", true)]
    public void After_the_reward_the_popup_closes_and_the_watermark_follows_the_answer(string answer, bool shown)
    {
        var (t, _) = OpenEditor();
        using var __ = t;
        var editor = UserData.Instance!;
        editor.AskDeleteWatermark();
        var popup = editor.popDeleteWatermark!;
        t.Host!.Calls.Clear();
        Tap(popup, "Content/buttonsbg/Export");
        Assert.Equal(new[] { ".ArrangeActivity CallRewardAd" }, t.Host.Calls);

        t.Send(nameof(UserData), nameof(UserData.AfterReward), answer);

        Assert.True(popup.IsDestroyed);
        Assert.Equal(shown, ContentCreater.Instance!.watermark!.ActiveSelf);
        Assert.True(StackManager.Instance!.audioSource!.IsPlaying);
        Assert.True(StackManager.Instance.IsWaterMarkHIde);
    }

    [Fact]
    public void OpenMusic_on_a_type_2_theme_shows_the_toast_changes_no_song_and_leaves_the_back_key_off()
    {
        var (t, _) = OpenEditor(Second, "2", 1);
        using var __ = t;
        var editor = UserData.Instance!;
        var song = StackManager.Instance!.AudioPath;
        t.Host!.Calls.Clear();

        editor.OpenMusic();
        // The toast is queued for the host's UI thread, so the queue has to be run before the
        // toast can be seen.
        t.Runtime.Host.DrainUiThread();
        t.Runtime.Step();

        Assert.Equal(UserData.NoMusicChangeToast, t.Runtime.SystemUi.ShowingToast);
        Assert.Empty(t.Host.Calls);
        Assert.Equal(song, StackManager.Instance.AudioPath);
        // OpenEditor waited for this flag to be true, so it was OpenMusic that turned it off.
        Assert.False(editor.IsAlowBack);
        Assert.True(StackManager.Instance.audioSource!.IsPlaying);
    }

    /// <summary>
    /// The theme type picks the song screen: "1" opens the general one and "3" the magical one. In
    /// both cases the song stops and an indicator stays up while the host has control.
    /// </summary>
    [Theory]
    [InlineData("1", ".activities.OnlineMusicActivity Call")]
    [InlineData("3", ".audiocategoriesonline.FabloOnlineMagicalSongActivity Call")]
    public void OpenMusic_hands_other_themes_to_the_host_song_screen_paused(string type, string call)
    {
        var (t, _) = OpenEditor(Standard, type, 1);
        using var __ = t;
        t.Host!.Calls.Clear();
        UserData.Instance!.OpenMusic();
        Assert.Equal(new[] { call }, t.Host.Calls);
        Assert.False(StackManager.Instance!.audioSource!.IsPlaying);
        Assert.NotNull(t.Runtime.Find(LoadingIndicator.ObjectName));
    }

    [Fact]
    public void SaveVideo_with_no_popup_pops_nothing_and_still_moves_to_the_recording_scene()
    {
        var (t, _) = OpenEditor();
        using var __ = t;
        t.Send(nameof(UserData), nameof(UserData.SaveVideo), "");
        t.Runtime.RunFrames(3);
        // SaveVideo pops the stack before it changes scene. With nothing open that logs this line
        // and carries on, whereas the export test below has the save popup on the stack and must
        // not log it.
        Assert.Contains("Stack Is Empty", t.Lines);
        Assert.Equal(SceneNames.RecordingScene, t.ActiveScene);
        Assert.True(StackManager.Instance!.IsExported);
        Assert.True(StackManager.Instance.IsWaterMarkAdded);
    }

    [Fact]
    public void Watch_again_replays_from_the_cached_template_and_export_asks_for_the_advert()
    {
        var (t, _) = OpenEditor();
        using var __ = t;
        var editor = UserData.Instance!;
        var cached = editor.PreviousPreview;
        editor.AskForConfirmation();
        Assert.Equal("PopupAskPreview", editor.Confirm!.Name);
        Assert.False(StackManager.Instance!.audioSource!.IsPlaying);
        t.Host!.Calls.Clear();
        // No answer is scripted for the advert, so the popup stays open and its Watch button can
        // still be pressed below.
        Tap(editor.Confirm, "Content/buttonsbg/Export");
        Assert.Equal(new[] { ".ArrangeActivity CallFBFullscreenAds" }, t.Host.Calls);

        Tap(editor.Confirm, "Content/buttonsbg/Watch");
        // This must be false before waiting: RunUntil checks its condition first and would return
        // without running a frame if the flag were still true.
        Assert.False(editor.IsAlowBack);
        RunUntil(t, () => editor.IsAlowBack);
        Assert.True(editor.Confirm.IsDestroyed);
        Assert.Same(cached, editor.PreviousPreview);
        Assert.True(StackManager.Instance.audioSource.IsPlaying);
        Assert.Null(t.Runtime.Find(LoadingIndicator.ObjectName));
    }

    [Fact]
    public void Export_through_the_save_popup_reaches_the_recording_scene_on_the_hosts_answer()
    {
        var (t, _) = OpenEditor();
        using var __ = t;
        var editor = UserData.Instance!;
        // Scripted before Save is pressed, so the advert call itself leads to SaveVideo and no
        // message is sent by hand.
        t.Host!.Answer(".ArrangeActivity", "CallFBFullscreenAds", nameof(UserData), nameof(UserData.SaveVideo));
        t.Log.Clear();
        editor.AskToExportVideo();
        Tap(editor.AskExportVideo!, "Content/Save");
        t.Runtime.RunFrames(5);
        Assert.Equal(SceneNames.RecordingScene, t.ActiveScene);
        Assert.DoesNotContain("Stack Is Empty", t.Lines);
    }

    [Fact]
    public void Watch_again_on_a_card_theme_plays_it_again_with_the_cards_own_texts()
    {
        // With a null type, OpenEditor leaves the store's ThemeType alone. The Card template has
        // four picture slots and no message, date or month texts, so the replay must cope without
        // them and log nothing above Info.
        var (t, _) = OpenEditor(Card, themeType: null, 1, 2);
        using var __ = t;
        var editor = UserData.Instance!;
        editor.AskForConfirmation();
        Tap(editor.Confirm!, "Content/buttonsbg/Watch");
        RunUntil(t, () => editor.IsAlowBack);
        Assert.True(StackManager.Instance!.audioSource!.IsPlaying);
        Assert.True(ContentCreater.Instance!.ButtonPanel!.ActiveSelf);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != Engine.Platform.LogLevel.Info);
    }
}
