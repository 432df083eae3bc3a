/*
 * Drives the whole window program through scripted keys and taps, then checks what it dumped and
 * printed. Each test hands a script to WindowScript.Run, requires exit code 0, and picks dumps by
 * exact object path in the order they were made. The one-argument Run first answers the consent
 * question, so those scripts begin at home in a fresh data folder; IntoTheEditor then carries them
 * on through the photo screen into the editor. Only the consent test passes its own data folder,
 * because it needs two runs to share one.
 */
using static Quirelle.Host.Tests.Desktop.WindowScript;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>The editor in the window as a person meets it: the photos first, the back key on every screen, the waits.</summary>
public sealed class WindowEditorTests
{
    // Home's Enter is "make a video": the photo screen, whose Done with none picked takes the demo photos.
    private const string IntoTheEditor = """
        step 3
        wait 1
        key enter
        step 3
        dump HostScreens/PhotoScreen/Title
        key enter
        wait 4

        """;

    [Fact]
    public void A_fresh_start_asks_for_consent_once_and_remembers_the_answer()
    {
        // Both runs share this folder. Run deletes only the work folder it makes itself, so the
        // preferences written by the first run are still there for the second.
        var data = Directory.CreateTempSubdirectory("quirelle-consent-").FullName;
        try
        {
            const string Start = """
                step 3
                wait 1
                dump HostScreens
                """;
            // The two-argument Run sends the script as it stands, without the Enter that would
            // agree to consent. Start ends without a newline, so the added commands must begin
            // with one.
            var first = Run(Start + "\nkey back\nstep 3\ndump HostScreens\n", data);
            Assert.True(first.Code == 0, first.Text);
            var screens = first.Dumps("HostScreens").Select(Children).ToList();
            Assert.Equal(["ConsentScreen"], screens[0]);
            // No (Escape) is an answer too: the module hears it and home follows.
            Assert.Equal(["HomeScreen"], screens[1]);
            Assert.Contains(first.Lines, l => l.Contains("LoadYourAsyncScene : is DoneConsentSDK()"));
            // No key is pressed this time, so seeing home at once proves that the stored answer
            // was read.
            var again = Run(Start, data);
            Assert.Equal(["HomeScreen"], Children(again.Dumps("HostScreens")[0]));
            // Spaces are stripped so the check holds whether or not the JSON is written with a
            // space after the colon.
            Assert.Contains("\"DesktopHost.Consent\":\"0\"", File.ReadAllText(Path.Combine(data, "preferences.json")).Replace(" ", ""));
        }
        finally
        {
            // A folder that can't be deleted must not replace the result of the test.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Make_a_video_starts_on_the_photo_screen_and_its_back_key_goes_home()
    {
        var run = Run("""
            step 3
            wait 1
            tap HostScreens/HomeScreen/MakeVideo
            step 3
            dump HostScreens/PhotoScreen/Title
            key back
            step 3
            dump HostScreens/HomeScreen
            """);
        Assert.True(run.Code == 0, run.Text);
        Assert.Equal("Choose 6 photos", Field(run.Dumps("HostScreens/PhotoScreen/Title")[^1], "Text", "Content").GetString());
        Assert.True(Active(run.Dumps("HostScreens/HomeScreen")[0]));
        // Going home must neither call back to HomeActivity nor load MainMenu; either line would
        // mean that the back key took another route.
        Assert.DoesNotContain(run.Lines, l => l.Contains("host: .HomeActivity CallBack") || l.StartsWith("scene: MainMenu", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_in_the_editor_asks_before_leaving_and_the_dialog_at_the_end_plays_again()
    {
        // The blank line that closes IntoTheEditor supplies the newline here; without it "wait 4"
        // and "key back" would run together as one command.
        var run = Run(IntoTheEditor + """
            key back
            step 3
            dump Canvas/Popups
            key back
            step 3
            dump Canvas/Popups
            send UserData AskForConfirmation
            step 3
            dump Canvas/Popups
            key back
            step 3
            dump Canvas/Popups
            """);
        Assert.True(run.Code == 0, run.Text);
        // Four dumps, by index: 0 after the first back key, 1 after the second, 2 after
        // AskForConfirmation, 3 after the last back key.
        var popups = run.Dumps("Canvas/Popups").Select(Children).ToList();
        // "Leave this video?", closed again by the back key (the editor's own rule for that dialog).
        Assert.Equal(["AskForHome"], popups[0]);
        Assert.Empty(popups[1]);
        // "That was your video" (a card theme's end): the back key watches it again.
        Assert.Equal(["PopupAskPreview"], popups[2]);
        // Only this dialog has to be gone; unlike the check for an empty list above, other popups
        // may be open by now.
        Assert.DoesNotContain("PopupAskPreview", popups[3]);
        Assert.Contains(run.Lines, l => l.Contains("InstantiateObjectAll") || l.Contains("LoadSong"));
        Assert.DoesNotContain(run.Lines, l => l.Contains("host: .HomeActivity CallBack"));
    }

    [Fact]
    public void The_back_key_on_a_catalogue_themes_photo_screen_stays_with_the_theme()
    {
        var run = Run("""
            step 3
            wait 1
            tap HostScreens/HomeScreen/Catalogue
            wait 8
            tap **/Preview2/Buttons/Choose
            wait 3
            dump HostScreens/PhotoScreen/Title
            key back
            wait 4
            dump Canvas/ButtonPanel
            """);
        Assert.True(run.Code == 0, run.Text);
        // The title dumped once shows that the photo screen was open before the back key, so the
        // checks below are about leaving it.
        Assert.Single(run.Dumps("HostScreens/PhotoScreen/Title"));
        Assert.DoesNotContain(run.Lines, l => l.Contains("host: .HomeActivity CallBack"));
        Assert.Contains(run.Lines, l => l.Contains("host: - ImageSelection"));
        Assert.True(Active(run.Dumps("Canvas/ButtonPanel")[0]));
    }

    [Fact]
    public void The_arrange_screen_removes_and_adds_photos_and_the_editor_gets_the_new_list()
    {
        // The grid names count from 0 while the files count from 1. Remove leaves 2, 3, 4; tapping
        // Photo3 and then Photo0 appends photo4 and photo1, giving 2, 3, 4, 4, 1. The order of
        // taps is kept, and a photo already in the list may be added again.
        var run = Run(IntoTheEditor + """
            tap Canvas/ButtonPanel/Photos
            step 3
            tap HostScreens/ArrangeScreen/Move/Remove
            step 2
            tap HostScreens/ArrangeScreen/Move/Add
            step 3
            dump HostScreens/PhotoScreen/Title
            tap HostScreens/PhotoScreen/Photos/Grid/Photo3
            tap HostScreens/PhotoScreen/Photos/Grid/Photo0
            step 2
            tap HostScreens/PhotoScreen/Buttons/Done
            step 3
            dump HostScreens/ArrangeScreen/Photos/Grid
            key enter
            wait 3
            dump UserData
            """);
        Assert.True(run.Code == 0, run.Text);
        // IntoTheEditor has already dumped this same path once, so the last dump is the one made
        // after Add.
        Assert.Equal("Choose photos to add", Field(run.Dumps("HostScreens/PhotoScreen/Title")[^1], "Text", "Content").GetString());
        Assert.Equal(5, Children(run.Dumps("HostScreens/ArrangeScreen/Photos/Grid")[0]).Count);
        // The first of the four demo photos went; the fourth and then the first came back at the end.
        var answer = run.Lines.First(l => l.Contains("the arrange screen's order:"));
        Assert.EndsWith("photo2.jpg, photo3.jpg, photo4.jpg, photo4.jpg, photo1.jpg", answer);
        // The editor's theme shows the new list.
        Assert.Equal("[\"photo2.jpg\",\"photo3.jpg\",\"photo4.jpg\",\"photo4.jpg\",\"photo1.jpg\"]",
            Field(run.Dumps("UserData")[0], "UserData", "Card_GetImages").GetRawText());
    }

    [Fact]
    public void Help_marks_the_very_buttons_it_explains()
    {
        var run = Run(IntoTheEditor + """
            tap Canvas/ButtonPanel/Guide
            step 3
            dump Canvas/Popups/GuideObject/StepMusic
            dump Canvas/Popups/GuideObject/StepTexts
            dump Canvas/Popups/GuideObject/StepExport
            dump Canvas/ButtonPanel/Music
            dump Canvas/ButtonPanel/Texts
            dump Canvas/ButtonPanel/Export
            """);
        Assert.True(run.Code == 0, run.Text);
        // The bounds are compared as raw JSON text, with no tolerance: a mark must have exactly
        // the position and size of its button.
        foreach (var (mark, button) in new[] { ("StepMusic", "Music"), ("StepTexts", "Texts"), ("StepExport", "Export") })
            Assert.Equal(Field(run.Dumps("Canvas/ButtonPanel/" + button)[0], "RectTransform", "WorldBounds").GetRawText(),
                Field(run.Dumps("Canvas/Popups/GuideObject/" + mark)[0], "RectTransform", "WorldBounds").GetRawText());
    }

    [Fact]
    public void A_song_change_shows_a_turning_indicator_with_a_line_of_text()
    {
        var run = Run(IntoTheEditor + """
            tap Canvas/ButtonPanel/Music
            step 2
            tap HostScreens/SongScreen/Done
            step 3
            dump **/Loading/Spinner
            dump **/Loading/Label
            step 3
            dump **/Loading/Spinner
            """);
        Assert.True(run.Code == 0, run.Text);
        // The script finds the spinner by wildcard, but a dump prints the full path and Dumps
        // matches it exactly, so both possible parents are tried.
        var spins = run.Dumps(run.Dumps("Canvas/Tabs/Loading/Spinner").Count > 0 ? "Canvas/Tabs/Loading/Spinner" : "Canvas/Popups/Loading/Spinner");
        Assert.Equal(2, spins.Count);
        // Three steps lie between the two dumps; equal rotations would mean that the indicator
        // stands still.
        Assert.NotEqual(Field(spins[0], "RectTransform", "LocalRotation").GetRawText(), Field(spins[1], "RectTransform", "LocalRotation").GetRawText());
        var label = run.Lines.First(l => l.StartsWith("dump: ", StringComparison.Ordinal) && l.Contains("/Loading/Label"));
        // This searches the printed line itself, not parsed JSON, so the ellipsis must be printed
        // as the character and not as an escape.
        Assert.Contains("\"ShownText\":\"Loading…\"", label);
    }
}
