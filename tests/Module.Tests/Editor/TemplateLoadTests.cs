/*
 * Follows a theme from the start string to playback: photos and song are loaded, the template is
 * fetched from its bundle, and a clone of it is placed under the builder's Parent1.
 * UserData.PreviousPreview holds the fetched template, which new photos or a new song reuse, while
 * onClickPlay and a preview replay fetch again. IsAlowBack goes false while a load runs and true
 * when it ends, failed or not, so the tests wait on it and then check which template is held.
 * Bundles are packed into each test's data folder, and failures are provoked by addresses with no
 * bundle behind them.
 */
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Platform;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Editor;

/// <summary>The editor start: photos, song, the theme from its bundle, texts, playback; and the cached template.</summary>
public class TemplateLoadTests
{
    [Fact]
    public void Editor_start_loads_photos_song_and_theme_and_plays()
    {
        var (t, bundle) = OpenEditor(Standard, "1", 1, 2);
        using var _ = t;
        var editor = UserData.Instance!;
        var store = StackManager.Instance!;
        var builder = ContentCreater.Instance!;

        Assert.Equal(new[] { "photo1.jpg", "photo2.jpg" }, editor.Card_GetImages.Select(s => s.Name));
        Assert.All(editor.Card_GetImages, s => Assert.Equal((0.5f, 0.5f), (s.Pivot.X, s.Pivot.Y)));
        var clone = Assert.Single(builder.Parent1!.Owner.Children);
        Assert.Equal(Standard, editor.PreviousPreview!.Name);
        // The cached template and the object on screen are different objects.
        // VideoImageLoop.instance must point at the clone, since texts set through it have to
        // appear in the playing theme.
        Assert.NotSame(editor.PreviousPreview, clone);
        Assert.Same(clone.GetComponent<VideoImageLoop>(), VideoImageLoop.instance);
        Assert.True(store.audioSource!.IsPlaying);
        Assert.True(builder.ButtonPanel!.ActiveSelf);
        Assert.False(builder.watermark!.ActiveSelf);
        // Recorded calls read as activity, space, method, so the second word is the method name.
        // The advert is prepared once during the load and not yet shown.
        Assert.Equal(new[] { "initFulScreenAd" }, t.Host!.Calls.Where(c => c.StartsWith(".ArrangeActivity")).Select(c => c.Split(' ')[1]));
        Assert.Contains("LogMY: after load img ", t.Lines);
        Assert.Contains("UserData.Instance.Card_GetImages.Count 2", t.Lines);
        Assert.Contains("Finished Copying Texture", t.Lines);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.True(t.Runtime.Bundles.IsCached(bundle, ThemeBundles.BundleVersion));
    }

    [Fact]
    public void New_photo_order_reuses_the_cached_template_whatever_theme_the_answer_names()
    {
        var (t, bundle) = OpenEditor(Standard, "1", 1, 2);
        using var _ = t;
        var editor = UserData.Instance!;
        var cached = editor.PreviousPreview;
        t.Log.Clear();

        // The answer names a bundle that does not exist. A fetch from it would log an error, so
        // the clean log below, with the same template still held, shows the cache was used. The
        // address is stored all the same, and that is where a later onClickPlay would look.
        t.Send(nameof(UserData), nameof(UserData.AfterReArrangeImagesDone),
            string.Join("`", Photos(3, 1, 2), SongDescriptor, "file:///nowhere/other.bundle", "Other"));
        Assert.False(editor.IsAlowBack);
        RunUntil(t, () => editor.IsAlowBack);

        Assert.Same(cached, editor.PreviousPreview);
        Assert.Equal(new[] { "photo3.jpg", "photo1.jpg", "photo2.jpg" }, editor.Card_GetImages.Select(s => s.Name));
        // A single child means the earlier clone was removed when the new one was placed.
        Assert.Single(ContentCreater.Instance!.Parent1!.Owner.Children);
        Assert.Equal("file:///nowhere/other.bundle", StackManager.Instance!.AnimationURl);
        Assert.True(StackManager.Instance.audioSource!.IsPlaying);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Song_change_reuses_the_cache_and_replay_fetches_a_new_template()
    {
        var (t, bundle) = OpenEditor(Standard, "1", 1);
        using var _ = t;
        var editor = UserData.Instance!;
        var cached = editor.PreviousPreview;

        // The part before the backquote replaces AudioPath; the part after it holds the message
        // lines, split at "?". "Anna?Ben" therefore fills slots 0 and 1 of the template's two
        // message slots.
        t.Send(nameof(UserData), nameof(UserData.FromMusicReplaced), Song + "?1?3`Anna?Ben");
        RunUntil(t, () => editor.IsAlowBack);
        Assert.Same(cached, editor.PreviousPreview);
        Assert.Equal(new[] { "Anna", "Ben" }, VideoImageLoop.instance!.YourName_BDay_video.Select(x => x.Content));
        Assert.Equal(Song + "?1?3", StackManager.Instance!.AudioPath);

        editor.onClickPlay();
        Assert.Equal("Loading", Assert.Single(ContentCreater.Instance!.Parent2!.Owner.Children).Name);
        // IsAlowBack also comes back after a failed fetch with the old template kept, so the wait
        // asks for a changed template too.
        RunUntil(t, () => editor.IsAlowBack && editor.PreviousPreview != cached);
        Assert.Equal(Standard, editor.PreviousPreview!.Name);
        Assert.Contains(t.Lines, l => l.StartsWith(" parent1  "));
        Assert.False(editor.imgPlay!.ActiveSelf);
    }

    /// <summary>
    /// "Done" and "Error" are taken as a status and leave the song alone. The path row is taken as
    /// a new song: it replaces the seeded "song" and sets the status to "Run".
    /// </summary>
    [Theory]
    [InlineData("Done", "Done", "song")]
    [InlineData("Error", "Error", "song")]
    [InlineData("/music/new.mp3?0?-1", "Run", "/music/new.mp3?0?-1")]
    public void Song_status_answer_sets_the_status_or_the_song(string answer, string status, string audioPath)
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenu);
        StackManager.Instance!.AudioPath = "song";
        UserData.Instance!.IsAudioResponce(answer);
        Assert.Equal((status, audioPath), (UserData.Instance.IsAudioDownloaded, StackManager.Instance.AudioPath));
    }

    [Fact]
    public void Song_answer_without_a_backquote_fails_before_anything_changes()
    {
        var (t, _) = OpenEditor(Standard, "1", 1);
        using var __ = t;
        var before = StackManager.Instance!.AudioPath;
        // Splitting this text at the backquote yields one element, so reading the second one
        // throws. That read has to come before AudioPath is assigned, or the song would change
        // with no texts to go with it.
        Assert.Throws<IndexOutOfRangeException>(() => UserData.Instance!.FromMusicReplaced("only-a-song.mp3"));
        Assert.Equal(before, StackManager.Instance.AudioPath);
    }

    [Fact]
    public void A_bundle_that_cannot_be_fetched_clones_nothing_and_leaves_the_indicator()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenu), StartString(Path.Combine(t.DataDir, "missing.bundle"), Standard, 1));
        RunUntil(t, () => t.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("Theme bundle ")));
        // Extra frames after the error give a late clone the chance to appear before the empty
        // parent is checked.
        t.Runtime.RunFrames(3);
        Assert.Empty(ContentCreater.Instance!.Parent1!.Owner.Children);
        Assert.Null(UserData.Instance!.PreviousPreview);
        Assert.NotNull(t.Runtime.Find(LoadingIndicator.ObjectName));
        Assert.True(UserData.Instance.IsAlowBack); // the user can still leave for the theme list
    }

    [Fact]
    public void Replay_from_a_bundle_that_cannot_be_fetched_keeps_the_old_theme_and_the_back_key()
    {
        var (t, _) = OpenEditor(Standard, "1", 1);
        using var __ = t;
        var editor = UserData.Instance!;
        var shown = Assert.Single(ContentCreater.Instance!.Parent1!.Owner.Children);
        // onClickPlay fetches from the store's address, so changing it here makes the replay fail
        // while the theme already playing stays intact.
        StackManager.Instance!.AnimationURl = Path.Combine(t.DataDir, "missing.bundle");
        editor.onClickPlay();
        Assert.False(editor.IsAlowBack);
        RunUntil(t, () => t.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("Theme bundle ")));
        // The error is awaited first and the flag second, so the back key is pressed after the
        // failed load has finished. With no popup open, one press goes straight to the home
        // screen.
        RunUntil(t, () => editor.IsAlowBack);

        Assert.Same(shown, Assert.Single(ContentCreater.Instance.Parent1.Owner.Children));
        t.Host!.Calls.Clear();
        t.Runtime.AddSystem(new Engine.Input.InputState());
        t.Runtime.GetSystem<Engine.Input.InputState>()!.PressBack();
        t.Runtime.RunFrames(2);
        Assert.Contains(".HomeActivity CallBack", t.Host.Calls);
    }

    [Fact]
    public void Reloading_once_the_song_is_ready_loads_the_stores_theme()
    {
        var (t, _) = OpenEditor(Standard, "1", 1);
        using var __ = t;
        var editor = UserData.Instance!;
        // A status of "Run" holds back the theme load. The new photos are in place straight after
        // the message, but GoingToChange stays true until the status becomes "Done".
        editor.IsAudioDownloaded = "Run";
        t.Send(nameof(UserData), nameof(UserData.SpritePathString), Photos(2, 3));
        Assert.Equal(new[] { "photo2.jpg", "photo3.jpg" }, editor.Card_GetImages.Select(s => s.Name));
        t.Runtime.RunFrames(5);
        Assert.True(StackManager.Instance!.GoingToChange); // still waiting for the song
        editor.IsAudioResponce("Done");
        // Set by hand so that the next wait lasts until the load turns it on again; left true from
        // OpenEditor, it would end the wait at once.
        editor.IsAlowBack = false;
        RunUntil(t, () => editor.IsAlowBack);
        Assert.False(StackManager.Instance.GoingToChange);
        Assert.Single(ContentCreater.Instance!.Parent1!.Owner.Children);
    }

    [Fact]
    public void Preview_start_keeps_the_templates_pictures_names_slot_0_and_preview_again_fetches_anew()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        var bundle = PackBundle(t.DataDir);
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuPreview), string.Join("`", SongDescriptor, bundle, Standard, "1", "Noa"));
        var editor = UserData.Instance!;
        RunUntil(t, () => editor.IsAlowBack);

        Assert.True(UserData.isPreView);
        Assert.Equal("Noa", VideoImageLoop.instance!.YourName_BDay_video[0].Content);
        Assert.Equal(new[] { "Noa", "Line 1" }, TextData.FromJson(StackManager.Instance!.EditedTextResponce!).messages);
        Assert.False(ContentCreater.Instance!.watermark!.ActiveSelf);
        var first = editor.PreviousPreview;

        editor.AskForPreviewConfirmation();
        editor.Confirm!.Find("Content/buttonsbg/Watch")!.GetComponent<Engine.UI.Button>()!.Press();
        RunUntil(t, () => editor.IsAlowBack);
        // Watching again in preview mode fetches a new template, unlike the same button in the
        // normal editor, which replays the cached one.
        Assert.NotSame(first, editor.PreviousPreview);
        Assert.True(StackManager.Instance.audioSource!.IsPlaying);

        editor.AskForPreviewConfirmation();
        t.Host!.Calls.Clear();
        editor.Confirm!.Find("Content/buttonsbg/Export")!.GetComponent<Engine.UI.Button>()!.Press();
        // In preview mode Export leads to the host's photo selection instead of an advert. It also
        // ends preview mode, and the theme is gone from Parent1 after the next frame.
        Assert.Equal(new[] { ".PhotoSelectionMagicActivity CallGellery" }, t.Host.Calls);
        Assert.False(UserData.isPreView);
        t.Runtime.Step();
        Assert.Empty(ContentCreater.Instance.Parent1!.Owner.Children);
    }
}
