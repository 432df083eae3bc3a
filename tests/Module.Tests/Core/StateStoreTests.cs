/*
 * Exercises the two persistent stores, StackManager and StackManagerVexa, in a running test
 * engine: the popup stack, the loading indicator and the text messages that make them change
 * scene. A test builds its own ModuleTestEngine, loads the first scene, then acts on a store's
 * static Instance or calls Send with an object name, a method name and a text. Results are read
 * from the active scene, the log lines and the recorded host calls. The first scene has to be
 * loaded before Instance is used, and start-up's own log lines or host calls are cleared where a
 * test compares a whole list.
 */
using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Recording;

namespace Quirelle.Module.Tests.Core;

public class StateStoreTests
{
    [Fact]
    public void Pop_and_Peek_on_an_empty_stack_log_and_return_nothing_and_the_stack_is_last_in_first_out()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        var store = StackManager.Instance!;

        Assert.Null(store.Pop());
        Assert.Null(store.Peek());
        // One line comes from Pop and one from Peek. The count has to be taken here, because the
        // Pop below meets the empty stack again.
        Assert.Equal(2, t.Lines.Count(l => l == "Stack Is Empty"));
        t.Runtime.Destroy(store.Pop()); // destroying nothing is harmless
        t.Runtime.Step();

        var first = t.Runtime.CreateObject("PopupA");
        var second = t.Runtime.CreateObject("PopupB");
        store.Push(first);
        store.Push(second);
        // Peek leaves the object in place: the Pop that follows returns the same one.
        Assert.Same(second, store.Peek());
        Assert.Same(second, store.Pop());
        Assert.Same(first, store.Pop());
    }

    [Fact]
    public void A_second_store_in_a_later_scene_goes_and_the_first_keeps_its_values_and_its_messages()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        var store = StackManager.Instance!;
        var vexa = StackManagerVexa.Instance!;
        store.AudioPath = "song.mp3?10?40";
        store.Push(t.Runtime.CreateObject("Popup"));
        vexa.Theamname = "Hearts";

        // The first scene loaded again brings a second pair of stores with it.
        t.Load(SceneNames.Start);

        Assert.Same(store, StackManager.Instance);
        Assert.Same(vexa, StackManagerVexa.Instance);
        Assert.Equal("song.mp3?10?40", store.AudioPath);
        Assert.Equal("Hearts", vexa.Theamname);
        // The popup pushed before the reload is still the one entry, so the stack is neither
        // emptied nor filled twice by the second store.
        Assert.Single(store.stack);
        Assert.Single(t.Runtime.AllObjects(), o => o.Name == nameof(StackManager));

        // Send finds its target by object name. IsFrom turning true on the first store shows that
        // the message still reaches it after the reload.
        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "NiceAudio?/videos/a.mp4");
        Assert.True(store.IsFrom);
    }

    /// <summary>
    /// The text is split at the question mark: the keyword stands before it and the video path
    /// after it, so "NiceAudio?" carries an empty path.
    /// </summary>
    [Theory]
    [InlineData("NiceAudio?", "")]
    [InlineData("NiceAudio?/storage/videos/out.mp4", "/storage/videos/out.mp4")]
    public void SoundAdded_with_NiceAudio_returns_to_Intermediate_and_hands_the_path_to_the_preview(string status, string path)
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Host!.Calls.Clear();

        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), status);

        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.True(StackManager.Instance!.IsFrom);
        // With an empty path the interpolated text would end in a space, so TrimEnd reduces it to
        // ".activities.PreviewActivity Call"; a real path is left as it is.
        Assert.Equal(new[] { $".activities.PreviewActivity Call {path}".TrimEnd() }, t.Host.Calls);
        Assert.Contains("Status : " + status, t.Lines);
        Assert.Contains("Videopath : " + path, t.Lines);
    }

    [Fact]
    public void SoundAdded_with_a_progress_value_feeds_the_indicator_and_changes_no_scene()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Load(SceneNames.RecordingScene);

        // The part before the question mark is read as a number here, so "45?" sets the indicator
        // to 45.
        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "45?");
        Assert.Equal(45, ProgresManager.Instance!.Value);
        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "4x5?"); // not a number: kept
        Assert.Equal(45, ProgresManager.Instance.Value);

        Assert.Equal(SceneNames.RecordingScene, t.ActiveScene);
        Assert.False(StackManager.Instance!.IsFrom);
    }

    [Fact]
    public void SoundAdded_without_a_question_mark_only_logs_the_status()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Load(SceneNames.RecordingScene);
        // Clearing after the scene load lets the check below compare the whole log with a single
        // line.
        t.Log.Clear();

        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "NiceAudio");

        Assert.Equal(new[] { "Status : NiceAudio" }, t.Lines);
        Assert.Equal(SceneNames.RecordingScene, t.ActiveScene);
        Assert.False(StackManager.Instance!.IsFrom);
    }

    [Fact]
    public void SoundAdded_restores_the_saved_screen_size_and_zeroes_it_and_keeps_the_screen_when_none_was_saved()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        // These fields are static and belong to no engine instance, so the values would outlive
        // this test if the message did not set them back to zero.
        RecordVideo.width = 1080;
        RecordVideo.height = 2340;
        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "NiceAudio?a.mp4");
        Assert.Contains("RecordVideo.width 1080   RecordVideo.height: 2340", t.Lines);
        Assert.Equal((1080, 2340, true), (t.Runtime.Screen.Width, t.Runtime.Screen.Height, t.Runtime.Screen.FullScreen));
        Assert.Equal((0, 0), (RecordVideo.width, RecordVideo.height));

        // The saved size is now 0 by 0. Applying it would shrink the screen to nothing, so the
        // size restored by the first message has to stay.
        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "NiceAudio?b.mp4");
        Assert.Equal((1080, 2340), (t.Runtime.Screen.Width, t.Runtime.Screen.Height));
    }

    [Fact]
    public void Only_the_last_loading_indicator_is_tracked_and_destroying_it_keeps_the_stale_reference()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        var store = StackManager.Instance!;
        var parent = t.Runtime.CreateObject("Holder", rectTransform: true);

        store.CreateLoading(parent.Transform, LoadingIndicator.ScreenLoading);
        var first = store.Loading!;
        store.CreateLoading(parent.Transform, LoadingIndicator.PreviewScreenLoading);
        var second = store.Loading!;
        // Both indicators get the same object name although they come from different resources,
        // and creating the second does not remove the first.
        Assert.Equal(new[] { "Loading", "Loading" }, parent.Children.Select(c => c.Name));
        Assert.Same(parent, second.Parent);
        Assert.NotNull(second.FindChild("Spinner"));

        store.DestoyLoading();
        // IsDestroyed is read only after a frame has run, to give the destroy request time to be
        // carried out.
        t.Runtime.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // Loading still refers to the destroyed object, so a reference held there does not prove
        // that an indicator is on screen.
        Assert.Same(second, store.Loading);
    }

    [Fact]
    public void BackFromMagicThemes_returns_to_Intermediate_and_opens_the_flavours_song_or_theme_list()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Host!.Calls.Clear();

        t.Send(nameof(StackManager), nameof(StackManager.BackFromMagicThemes), "ignored");
        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.Contains("LoadYourAsyncSceneIntermediate : called ", t.Lines);
        Assert.Equal(".CreateSongActivity Call", t.Host.Calls.Last());

        // The same message sent to the other store opens the theme list instead of the song
        // screen; the object name alone picks the flavour.
        t.Send(nameof(StackManagerVexa), nameof(StackManagerVexa.BackFromMagicThemes), "");
        Assert.Equal(".onlinecategorytheme.TarvelOnlineThemeListActivity Call", t.Host.Calls.Last());
    }

    [Fact]
    public void Return_tasks_go_on_when_the_host_has_no_such_class()
    {
        using var t = new ModuleTestEngine(withHost: false);
        t.Runtime.Scenes.Load(SceneNames.Start); // no first frame: start-up itself needs the host
        t.Send(nameof(StackManager), nameof(StackManager.GoToHome), "v.mp4");

        // The scene change and the loading indicator are both in place although the host call had
        // nowhere to go, so that failure must not end the task.
        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.NotNull(t.Runtime.Find("Loading"));
        Assert.DoesNotContain(t.Log.Lines, l => l.Text.Contains("frame task"));
    }
}
