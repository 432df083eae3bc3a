/*
 * Runs the Vexa editor from its start message through text edits, the play button, the back key,
 * the end of the song and the guide. OpenVexa writes a small theme into the engine's resources,
 * starts the program and returns once the editor allows the back key; each test disposes the
 * engine it gets. The tests then act through host messages, button presses or direct calls, and
 * step frames before checking results that appear only on a later frame. Popups and the guide are
 * followed through the stack of StackManagerVexa, where Peek gives the top one or null.
 */
using Quirelle.Engine.Input;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Editor;

/// <summary>The Vexa editor: a built-in theme with the user's one photo, its texts, back key and end.</summary>
public class VexaEditorTests
{
    /// <summary>A built-in theme resource "recording_theme/Bloom": three picture slots, a name, two message, a date and a month slot.</summary>
    private static ModuleTestEngine OpenVexa()
    {
        var t = new ModuleTestEngine();
        var dir = Path.Combine(t.Runtime.ResourcesDir, "recording_theme");
        Directory.CreateDirectory(dir);
        // The file must be in place before the start message names "Bloom". Each "ref" is a path
        // from the root object, so a renamed child needs its ref changed too. The name, date and
        // month slots have no text of their own, so what they show later was put there by the
        // editor.
        File.WriteAllText(Path.Combine(dir, "Bloom.json"), """
            { "format": 1, "objects": [ { "name": "Bloom", "rect": {},
              "components": [ { "type": "VideoImageLoopVexa",
                "VideoImg": [ { "ref": "Bloom/Slot0" }, { "ref": "Bloom/Slot1" }, { "ref": "Bloom/Slot2" } ],
                "YourName_BDay_video": [ { "ref": "Bloom/Message0" }, { "ref": "Bloom/Message1" } ],
                "Name_BDay_video": [ { "ref": "Bloom/Name" } ],
                "Date_Bday_video": [ { "ref": "Bloom/Date" } ], "Month_Bday_video": [ { "ref": "Bloom/Month" } ] } ],
              "children": [
                { "name": "Slot0", "rect": {}, "components": [ { "type": "Image" } ] },
                { "name": "Slot1", "rect": {}, "components": [ { "type": "Image" } ] },
                { "name": "Slot2", "rect": {}, "components": [ { "type": "Image" } ] },
                { "name": "Message0", "rect": {}, "components": [ { "type": "Text", "Content": "Dear you" } ] },
                { "name": "Message1", "rect": {}, "components": [ { "type": "Text", "Content": "Love always" } ] },
                { "name": "Name", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "Date", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "Month", "rect": {}, "components": [ { "type": "Text" } ] } ] } ] }
            """);
        // The back key tests fetch this system from the runtime to press the key, so it is added
        // before the program starts.
        t.Runtime.AddSystem(new InputState());
        t.StartToIntermediate();
        // Three fields joined by backticks: the photo, the song and the theme's name, which
        // matches the file name without its extension.
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), Photo(4) + "`" + SongDescriptor + "`Bloom");
        // The pattern is false both while no editor exists and while it is still starting, so the
        // wait covers the scene load as well.
        RunUntil(t, () => UserDataVexa.Instance is { IsAlowBack: true });
        return t;
    }

    [Fact]
    public void Vexa_start_plays_the_built_in_theme_with_the_one_photo_todays_date_and_the_song()
    {
        using var t = OpenVexa();
        t.Runtime.Step(); // the play button follows the song a frame later
        var editor = UserDataVexa.Instance!;
        var store = StackManagerVexa.Instance!;
        var clone = Assert.Single(editor.ThemeParent!.Owner.Children);
        var filler = clone.GetComponent<VideoImageLoopVexa>()!;

        Assert.Equal("photo4.jpg", store.User_GetImages!.Name);
        // One photo serves the three slots, and Assert.Same requires the very same sprite object
        // in each, not an equal copy.
        Assert.All(filler.VideoImg, slot => Assert.Same(store.User_GetImages, slot.Sprite));
        Assert.Equal(DateTime.Now.Day.ToString(), filler.Date_Bday_video[0].Content);
        var record = TextDataVexa.FromJson(store.EditedTextResponce!);
        Assert.Equal(new[] { "Dear you", "Love always" }, record.messages);
        // FullMonth counts from zero while DateTime.Month counts from one: March is month 3 and
        // sits at index 2.
        Assert.Equal(editor.FullMonth[DateTime.Now.Month - 1], record.month);
        Assert.True(store.audioSource!.IsPlaying);
        Assert.True(ContentCreaterVexa.Instance!.ButtonPanel!.ActiveSelf);
        Assert.False(editor.plyBTN!.ActiveSelf);
    }

    [Fact]
    public void Vexa_edit_answer_refills_the_slots_and_every_name_slot_with_the_first_line_keeping_song_and_clone()
    {
        using var t = OpenVexa();
        // The clone is kept from before the answer, so the check below can tell refilled slots
        // from a theme that was built again.
        var clone = UserDataVexa.Instance!.ThemeParent!.Owner.GetChild(0);
        // This receiver takes the record alone, while the one in UserData also needs a song field
        // after a backtick.
        t.Send(nameof(UserDataVexa), nameof(UserDataVexa.FromEditeMessageResponce),
            new TextDataVexa { date = "9", month = "May", messages = ["Zoë", "🎂 always"] }.ToJson());
        var filler = VideoImageLoopVexa.instance!;
        Assert.Equal(new[] { "Zoë", "🎂 always" }, filler.YourName_BDay_video.Select(x => x.Content));
        // The name slot has no field in the record; it repeats the first message, here "Zoë".
        Assert.Equal(("Zoë", "9", "May"), (filler.Name_BDay_video[0].Content, filler.Date_Bday_video[0].Content, filler.Month_Bday_video[0].Content));
        Assert.Same(clone, UserDataVexa.Instance.ThemeParent!.Owner.GetChild(0));
        Assert.True(StackManagerVexa.Instance!.audioSource!.IsPlaying);
        Assert.True(StackManagerVexa.Instance.IsEditText);
    }

    [Fact]
    public void Vexa_play_button_shows_while_the_song_is_stopped_and_plays_it_again()
    {
        using var t = OpenVexa();
        var editor = UserDataVexa.Instance!;
        // Stopping the source directly leaves the editor to notice it; the button changes on the
        // next frame, hence a step after the stop and another after the press.
        StackManagerVexa.Instance!.audioSource!.Stop();
        t.Runtime.Step();
        Assert.True(editor.plyBTN!.ActiveSelf);
        editor.plyBTN.GetComponent<Engine.UI.Button>()!.Press();
        t.Runtime.Step();
        Assert.False(editor.plyBTN.ActiveSelf);
        Assert.True(StackManagerVexa.Instance.audioSource.IsPlaying);
    }

    [Fact]
    public void Vexa_back_key_with_no_popup_hands_over_to_the_theme_list_and_the_end_asks_to_watch_again()
    {
        using var t = OpenVexa();
        var editor = UserDataVexa.Instance!;
        // End is called directly, so the test need not run the song to its finish.
        editor.End();
        Assert.Equal("PopupAskPreview", StackManagerVexa.Instance!.Peek()!.Name);
        t.Runtime.GetSystem<InputState>()!.PressBack();
        t.Runtime.RunFrames(2);
        Assert.Equal("PopupAskPreview", StackManagerVexa.Instance.Peek()!.Name); // the back key leaves it open

        editor.Confirm!.Find("Content/buttonsbg/Watch")!.GetComponent<Engine.UI.Button>()!.Press();
        // Watching again blocks the back key until the editor is ready; a press before that would
        // not test the handover.
        RunUntil(t, () => editor.IsAlowBack);
        // Cleared after the replay has settled, so the list compared below holds only what the
        // back key caused.
        t.Host!.Calls.Clear();
        t.Runtime.GetSystem<InputState>()!.PressBack();
        t.Runtime.RunFrames(2);
        Assert.Equal(new[] { ".onlinecategorytheme.TarvelOnlineThemeListActivity CallBack" }, t.Host.Calls);
        Assert.Contains("Quit Application", t.Lines);
    }

    [Fact]
    public void Vexa_end_during_an_export_reports_the_recording_done()
    {
        using var t = OpenVexa();
        // With this flag set, End logs the status line and puts no popup on the stack, where the
        // previous test gets PopupAskPreview.
        StackManagerVexa.Instance!.IsExported = true;
        UserDataVexa.Instance!.End();
        Assert.Contains("Status : NiceAudio?", t.Lines);
        Assert.Null(StackManagerVexa.Instance.Peek());
    }

    [Theory]
    [InlineData("Skip")]
    [InlineData("Next")]
    public void Vexa_guide_closes_through_the_vexa_store_and_the_back_key_works_again(string closer)
    {
        using var t = OpenVexa();
        var editor = UserDataVexa.Instance!;
        // The log is emptied so that the later check for "Stack Is Empty" covers only the guide's
        // opening and closing.
        t.Log.Clear();
        // The panel is hidden by hand first; finding it active at the end then shows that closing
        // the guide brought it back.
        ContentCreaterVexa.Instance!.ButtonPanel!.SetActive(false);
        editor.ShowGuide();
        t.Runtime.Step();
        var guideObject = editor.GuideObject!;
        var guide = guideObject.GetComponent<GuideManagerVexa>()!;
        Assert.Equal(new[] { "Theme", "Looks", "Export" }, guide.ButtonPanel.Select(c => c.Find("Icon/Label")!.GetComponent<Engine.UI.Text>()!.Content));
        t.Runtime.GetSystem<InputState>()!.PressBack();
        t.Runtime.RunFrames(2);
        Assert.Same(guideObject, StackManagerVexa.Instance!.Peek()); // the back key leaves the guide to itself

        // Skip closes the guide with one press. Next needs one per step: with three steps, two
        // presses move on and the third closes.
        var presses = closer == "Skip" ? 1 : guide.ButtonPanel.Count; // the first step shows on the first frame
        for (var i = 0; i < presses; i++) guideObject.Find(closer)!.GetComponent<Engine.UI.Button>()!.Press();
        t.Runtime.Step();
        Assert.True(guideObject.IsDestroyed);
        Assert.DoesNotContain("Stack Is Empty", t.Lines); // the guide came off the Vexa store's own stack
        Assert.Null(StackManagerVexa.Instance.Peek());
        Assert.True(ContentCreaterVexa.Instance.ButtonPanel.ActiveSelf);

        // The guide has left the stack, so the same key it ignored before must now reach the host,
        // exactly once.
        t.Host!.Calls.Clear();
        t.Runtime.GetSystem<InputState>()!.PressBack();
        t.Runtime.RunFrames(2);
        Assert.Equal(new[] { ".onlinecategorytheme.TarvelOnlineThemeListActivity CallBack" }, t.Host.Calls);
    }
}
