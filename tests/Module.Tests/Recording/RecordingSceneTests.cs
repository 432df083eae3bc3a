/*
 * Takes a template through the editor's export into the recording scene, then checks what is
 * loaded, shown, logged and handed to the host. Record brings a run to the moment the song plays,
 * and the tests built on it inspect the controller in RecordVideo.Instance from there. The full
 * export test spells out the same steps, because it sets the screen size first and looks at the
 * scene before the song starts. Settings travel from the editor to the recording scene through the
 * StackManager store, so they have to be in place before SaveVideo is sent.
 */
using Quirelle.Engine.Platform;
using Quirelle.Engine.Recording;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Recording;

/// <summary>The standard recording scene on the program's scene document: from the editor's export to the finished file.</summary>
public class RecordingSceneTests
{
    /// <summary>Opens the editor on a template, lets the test set the store, exports, and runs until the song plays in the recording scene.</summary>
    private static ModuleTestEngine Record(string template, string themeType, Action<StackManager>? prepare = null)
    {
        // The store exists once the editor is open and is read during the export, so prepare has
        // to run between the two. The caller disposes the returned engine.
        var (t, _) = OpenEditor(template, themeType);
        t.Runtime.AddSystem(new ScreenRecorderSystem());
        t.Runtime.Background.Deterministic = true;
        prepare?.Invoke(StackManager.Instance!);
        t.Send(nameof(UserData), nameof(UserData.SaveVideo), "");
        // The playing song serves as the sign that loading is over; callers read the theme's
        // labels straight after this.
        RunUntil(t, () => RecordVideo.Instance?.microphoneSource is { IsPlaying: true });
        return t;
    }

    /// <summary>
    /// Reads direct children only, in child order, so index 0 is the first label with that prefix.
    /// A matching child without a Text component makes it throw.
    /// </summary>
    private static string[] Labels(Engine.Core.SceneObject theme, string prefix) =>
        theme.Children.Where(c => c.Name.StartsWith(prefix)).Select(c => c.GetComponent<Text>()!.Content).ToArray();

    [Fact]
    public void Export_records_the_theme_with_its_song_cut_and_hands_the_finished_file_to_the_preview_at_the_saved_size()
    {
        var (t, _) = OpenEditor(Standard, "1");
        using var __ = t;
        t.Runtime.AddSystem(new ScreenRecorderSystem());
        t.Runtime.Background.Deterministic = true;
        // A size other than the recording's 720 by 1280 makes the switch visible. The recording
        // scene keeps 1080 by 1920 in RecordVideo's static width and height, the stop puts it back
        // on the screen, and the statics end at zero.
        t.Runtime.Screen.SetResolution(1080, 1920, true);
        t.Send(nameof(UserData), nameof(UserData.SaveVideo), "");
        Assert.Equal(SceneNames.RecordingScene, t.ActiveScene);
        Assert.Equal((720, 1280, 1080, 1920), (t.Runtime.Screen.Width, t.Runtime.Screen.Height, RecordVideo.width, RecordVideo.height));
        RunUntil(t, () => RecordVideo.Instance?.microphoneSource is { IsPlaying: true });

        var controller = RecordVideo.Instance!;
        var store = StackManager.Instance!;
        Assert.True(RecordVideo.IsRecording);
        // The store holds the same recorder as the scene, which is how StopRecording, called
        // through the store below, reaches it.
        Assert.Same(controller.repCamera, store.replay);
        Assert.True(controller.repCamera!.IsRecording);
        Assert.Equal("demo-song-sub", controller.microphoneSource!.Clip!.Name); // "?0?2": the cut
        Assert.Single(controller.Parent!.Owner.Children, c => c.Name.StartsWith(Standard));
        Assert.True(controller.loadingcanvas!.Owner.ActiveSelf);
        Assert.True(store.Loading!.IsDestroyed);
        // Compares the filtered log as a sequence, so the song has to be loaded before the theme
        // and each step has to be logged exactly once.
        Assert.Equal(new[] { "Recording Video Start", "Going To Load Song", "Going To Load Theme" },
            t.Lines.Where(l => l is "Recording Video Start" or "Going To Load Song" or "Going To Load Theme"));
        Assert.Equal(Engine.Platform.Screen.NeverSleep, t.Runtime.Screen.SleepTimeout);

        t.Runtime.RunFor(1);
        t.Host!.Calls.Clear();
        store.replay!.StopRecording(); // the theme's end handler during an export
        // The song and the screen size are checked without running a frame, since stopping changes
        // both at once; saving and the return to the Intermediate scene take further frames.
        Assert.False(controller.microphoneSource.IsPlaying);
        Assert.Equal((1080, 1920), (t.Runtime.Screen.Width, t.Runtime.Screen.Height));
        RunUntil(t, () => t.ActiveScene == SceneNames.Intermediate && t.Host.Calls.Count > 0);

        // Single fails if the file is reported twice or not at all. The slice cuts off the prefix
        // and leaves the path, which must be the very one given to the preview.
        var saved = t.Lines.Single(l => l.StartsWith("Saved recording to: "))["Saved recording to: ".Length..];
        Assert.True(File.Exists(saved));
        Assert.Equal(new[] { ".activities.PreviewActivity Call " + saved }, t.Host.Calls);
        Assert.Equal((0, 0), (RecordVideo.width, RecordVideo.height));
    }

    [Theory]
    [InlineData("1", Standard, "Lyric 0")]      // lyric themes: the record the store holds
    [InlineData("4", Standard, "Lyric 0")]
    [InlineData("2", Second, "Edited 0")]       // the others: the edited text answer, into the Vexa component set
    [InlineData("3", Second, "Edited 0")]
    [InlineData("7", Second, "Edited 0")]
    public void Lyric_theme_types_fill_the_stored_record_and_the_others_parse_the_edited_texts(string themeType, string template, string first)
    {
        // Both sources are filled with different words in every case, so the first label shows
        // which one the theme type used: types 1 and 4 read store.data, while 2, 3 and 7 parse the
        // JSON in EditedTextResponce.
        using var t = Record(template, themeType, store =>
        {
            store.data = new TextData { messages = ["Lyric 0", "Lyric 1"] };
            store.EditedTextResponce = new TextData { date = "3", month = "February", messages = ["Edited 0", "Edited 1"] }.ToJson();
        });
        // Matches by prefix because the instance's name need only begin with the template's name.
        var theme = RecordVideo.Instance!.Parent!.Owner.Children.Single(c => c.Name.StartsWith(template));
        Assert.Equal(first, Labels(theme, "Message")[0]);
        if (first == "Edited 0") Assert.Equal(("3", "February"), (Labels(theme, "Date")[0], Labels(theme, "Month")[0]));
    }

    /// <summary>
    /// One message is too few for this template's labels. The failure is caught and logged while
    /// the theme is filled, so it must not keep the song from starting.
    /// </summary>
    [Fact]
    public void Fewer_messages_than_labels_log_the_lyric_error_and_the_recording_goes_on()
    {
        using var t = Record(Standard, "1", store => store.data = new TextData { messages = ["Only one"] });
        Assert.Contains(t.Lines, l => l.StartsWith("GetAllLyricalData() : error "));
        Assert.True(RecordVideo.Instance!.microphoneSource!.IsPlaying);
    }

    /// <summary>
    /// The store's flag says hidden, so the object's active state is its opposite.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_scene_watermark_shows_exactly_when_it_is_not_hidden(bool hidden, bool shown)
    {
        using var t = Record(Standard, "1", store => store.IsWaterMarkHIde = hidden);
        Assert.Equal(shown, RecordVideo.Instance!.watermark!.ActiveSelf);
    }

    /// <summary>
    /// The result is normalized times current over first, times 100, with the fraction dropped. For
    /// a first clip of 4, a current one of 2 and a position of 0.25 that is 0.125, or 12.5, giving
    /// 12. Values over 100 are returned unclamped, as the 102 row shows.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0.5f, 50)]     // the first clip playing, half way
    [InlineData(10f, 9.99f, 1f, 99)]     // 99.9 truncated
    [InlineData(4f, 2f, 0.25f, 12)]      // a shorter clip counts its share of the first
    [InlineData(10f, 10f, 1.02f, 102)]   // over 100: the label keeps its last text
    public void Progress_is_the_current_clip_against_the_first_truncated_toward_zero(float first, float current, float normalized, int percent) =>
        Assert.Equal(percent, RecordVideo.ProgressPercent(first, current, normalized));

    [Fact]
    public void Progress_label_is_hidden_while_the_theme_has_no_animator()
    {
        using var t = Record(Standard, "1");
        Assert.False(RecordVideo.Instance!.progress!.Owner.ActiveSelf);
    }

    [Fact]
    public void PauseTheme_stops_the_song_and_the_theme_and_the_end_animation_and_watermark_clone_under_the_parent()
    {
        using var t = Record(Standard, "1");
        var controller = RecordVideo.Instance!;
        controller.PauseTheme();
        Assert.Contains("PauseTheme  videoImageLoop is Not NUlled", t.Lines);
        Assert.False(controller.microphoneSource!.IsPlaying);

        controller.CreateAnimation();
        Assert.Same(controller.Parent!.Owner, controller.LogoAnimation!.Parent);
        // The clone has to be the last child of the parent, after the theme that is already there.
        Assert.Same(controller.LogoAnimation, controller.Parent.Owner.Children[^1]);
        // Gives PlayWaterMark an object to remove: it destroys Birthday as well as creating the
        // watermark clone.
        controller.Birthday = t.Runtime.CreateObject("Birthday", controller.Parent.Owner);
        controller.PlayWaterMark();
        // A frame runs before IsDestroyed is read, here and again after DestroyLogoAnim.
        t.Runtime.Step();
        Assert.True(controller.Birthday.IsDestroyed);
        Assert.Equal("Made with Quirelle", controller.WaterMarkObj!.Find("Label")!.GetComponent<Text>()!.Content);
        controller.DestroyLogoAnim();
        t.Runtime.Step();
        Assert.True(controller.LogoAnimation.IsDestroyed);
    }
}
