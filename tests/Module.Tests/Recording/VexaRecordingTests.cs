/*
 * Runs the Vexa recording scene and checks its end, its chosen layers and its texts. ExportVexa
 * takes the full path: it writes a small theme, opens it in the editor, saves the video and
 * returns once the song plays. The layer test instead loads the recording scene directly and hands
 * the controller its own objects. Data passes between the scenes through StackManagerVexa.Instance
 * and the pickers' static positions, so these have to be set before the recording reads them.
 */
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Recording;

/// <summary>The Vexa recording scene: the built-in theme with the one photo, its texts, and the end once the song has played.</summary>
public class VexaRecordingTests
{
    /// <summary>
    /// Returns an engine whose recording song has just begun, so callers can measure from that
    /// moment; they also dispose it. The descriptor may end in a cut such as "?0?2".
    /// </summary>
    private static ModuleTestEngine ExportVexa(string songDescriptor)
    {
        var t = new ModuleTestEngine();
        var dir = Path.Combine(t.Runtime.ResourcesDir, "recording_theme");
        Directory.CreateDirectory(dir);
        // The file name, the root object and the last field of the start string below all have to
        // say Bloom, and each "ref" is a path from that root. The file is written before the
        // editor is asked for the theme.
        File.WriteAllText(Path.Combine(dir, "Bloom.json"), """
            { "format": 1, "objects": [ { "name": "Bloom", "rect": {},
              "components": [ { "type": "VideoImageLoopVexa",
                "VideoImg": [ { "ref": "Bloom/Slot0" } ],
                "YourName_BDay_video": [ { "ref": "Bloom/Message0" } ],
                "Name_BDay_video": [ { "ref": "Bloom/Name" } ],
                "Date_Bday_video": [ { "ref": "Bloom/Date" } ], "Month_Bday_video": [ { "ref": "Bloom/Month" } ] } ],
              "children": [
                { "name": "Slot0", "rect": {}, "components": [ { "type": "Image" } ] },
                { "name": "Message0", "rect": {}, "components": [ { "type": "Text", "Content": "Dear you" } ] },
                { "name": "Name", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "Date", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "Month", "rect": {}, "components": [ { "type": "Text" } ] } ] } ] }
            """);
        t.StartToIntermediate();
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), Photo(4) + "`" + songDescriptor + "`Bloom");
        // The editor sets IsAlowBack once it is ready; the texts and the save have to wait for it.
        RunUntil(t, () => UserDataVexa.Instance is { IsAlowBack: true }, 3000);
        // Replaces the edited texts before the save, so the recording scene picks them up. Its
        // single message ends up in both the message and the name slot.
        StackManagerVexa.Instance!.EditedTextResponce = new TextDataVexa { date = "3", month = "Feb", messages = ["Ada"] }.ToJson();
        t.Runtime.Screen.SleepTimeout = -2; // the system's own setting, as if the editor had not turned it off
        t.Send(nameof(UserDataVexa), nameof(UserDataVexa.SaveVideo), "");
        RunUntil(t, () => RecordVideoVexa.Instance?.microphoneSource is { IsPlaying: true }, 3000);
        return t;
    }

    [Theory]
    [InlineData("?0?2", true)]   // a cut song: half its clip, which is twice the cut
    [InlineData("?0?-1", false)] // the whole song: all of it
    public void Vexa_scene_ends_with_the_merge_answer_after_the_song_or_half_a_cut_clip(string cut, bool iscut)
    {
        using var t = ExportVexa(Song + cut);
        var controller = RecordVideoVexa.Instance!;
        Assert.Equal(iscut, controller.iscut);
        var clip = controller.microphoneSource!.Clip!;
        var wait = iscut ? clip.LengthSeconds * 0.5 : clip.LengthSeconds;
        // Ties the measured clip to the descriptor: a cut of 2 s comes as a clip of about 4 s, and
        // half of that is the wait.
        if (iscut) Assert.Equal(2, wait, 2);
        var started = t.Runtime.Time.Time;
        t.Host!.Calls.Clear();

        // Stops 0.05 s short of the expected end to show that the scene does not leave early; the
        // status line then has to appear within 0.1 s after it.
        t.Runtime.RunFor(wait - 0.05);
        Assert.Equal(SceneNames.RecordingSceneVexa, t.ActiveScene);
        RunUntil(t, () => t.Lines.Contains("Status : NiceAudio?"), 30);
        Assert.InRange(t.Runtime.Time.Time - started, wait - 0.05, wait + 0.1);
        RunUntil(t, () => t.Host.Calls.Count > 0);
        Assert.Equal(new[] { ".MagicalPreviewActivity Call" }, t.Host.Calls); // the Vexa store's return, to the Vexa preview
    }

    /// <summary>
    /// Only the index each picker left behind stays active: of three frames, position 1 keeps
    /// Frame1, and of three masks, position 2 keeps Mask2.
    /// </summary>
    [Fact]
    public void Vexa_scene_shows_only_the_frame_and_overlay_the_pickers_chose()
    {
        var t = new ModuleTestEngine();
        using var _ = t;
        t.StartToIntermediate();
        ToggleSelectionFilterVexa.finalPosition = 1;
        ChangeOverlayVexa.finalPosition = 2;
        t.Load(SceneNames.RecordingSceneVexa);
        var controller = RecordVideoVexa.Instance!;
        var frames = Enumerable.Range(0, 3).Select(i => t.Runtime.CreateObject("Frame" + i).AddComponent<Image>()).ToArray();
        var masks = Enumerable.Range(0, 3).Select(i => t.Runtime.CreateObject("Mask" + i)).ToArray();
        controller.VideoImg = frames;
        controller.mask = masks;
        // No start string was sent here, so the song has to be supplied by hand before the set-up
        // task loads it.
        StackManagerVexa.Instance!.AudioPath = SongDescriptor;
        // Ends the tasks the scene began on loading, so the set-up runs afresh with the test's
        // frames and masks and no earlier run competes with it.
        controller.StopAllTasks();
        controller.StartTask(controller.InstantiateObject(null, null));
        RunUntil(t, () => controller.microphoneSource is { IsPlaying: true });
        Assert.Equal(new[] { false, true, false }, frames.Select(f => f.Owner.ActiveSelf));
        Assert.Equal(new[] { false, false, true }, masks.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void Vexa_scene_fills_the_theme_with_the_photo_texts_and_shows_its_watermark()
    {
        using var t = ExportVexa(SongDescriptor);
        var controller = RecordVideoVexa.Instance!;
        // Matches by prefix because the instantiated theme's name may carry more than the
        // template's; Single also fails if the theme was created twice.
        var theme = controller.ThemeParent!.Owner.Children.Single(c => c.Name.StartsWith("Bloom"));
        string Label(string name) => theme.Find(name)!.GetComponent<Text>()!.Content;
        // "Ada" in Message0 also shows that the template's own "Dear you" was replaced.
        Assert.Equal(("Ada", "Ada", "3", "Feb"), (Label("Message0"), Label("Name"), Label("Date"), Label("Month")));
        Assert.True(controller.watermark!.Owner.ActiveSelf);
        Assert.True(RecordVideoVexa.IsRecording);
        // ExportVexa put the timeout at -2 before saving, so this value can only have been set
        // after that.
        Assert.Equal(Engine.Platform.Screen.NeverSleep, t.Runtime.Screen.SleepTimeout);
        // The order matters: song first, then image, then theme. The log texts are compared
        // exactly, odd spelling and trailing spaces included.
        Assert.Equal(new[] { "after Load Song ", "afterimage Load ", "after theme load " },
            t.Lines.Where(l => l.StartsWith("after")));
        Assert.Contains(t.Lines, l => l.StartsWith("Lodd Song : ") && l.EndsWith(SongDescriptor));
        Assert.Contains("Lod Song Else " + SongDescriptor, t.Lines);
    }
}
