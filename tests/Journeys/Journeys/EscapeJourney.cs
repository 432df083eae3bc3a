/*
 * Presses Escape on home, the catalogue, the photo screen, the editor and the screens opened from
 * it, and checks where each press leads. The base constructor runs Walk once, and the tests look
 * up its steps by name. Only opening the editor is a needed step; the Escape checks are not, so
 * one failure leaves the others to run. For that reason the steps find their own starting point,
 * through EnsureEditor, GoHome or a look at the screen.
 */
using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Journeys;

/// <summary>Escape, pressed on every screen of one session, leads somewhere sensible and never to a dead window.</summary>
public sealed class EscapeJourney(EscapeJourney.Run run) : IClassFixture<EscapeJourney.Run>
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(20);

    public sealed class Run() : JourneyRun("escape")
    {
        /// <summary>
        /// Both buttons must be pressable, not merely present, so an editor that is covered or
        /// still loading does not count.
        /// </summary>
        private static bool Editor(SceneMap m) => m.Find("ButtonPanel/Export") is { Hit: true } && m.Find("ButtonPanel/Texts") is { Hit: true };

        /// <summary>
        /// The arrived condition must be false on the screen Escape is pressed on; otherwise the
        /// wait ends at once and proves nothing.
        /// </summary>
        private void Escape(string from, string to, Func<SceneMap, bool> arrived)
        {
            // Lets the screen settle first, so the key does not land in the middle of an opening
            // movement.
            Person.WaitForStill(TimeSpan.FromSeconds(1));
            Person.Key("Escape");
            Person.WaitFor($"Escape on {from} to lead to {to}", arrived, Soon);
        }

        /// <summary>Into the editor from home (Make a video, and the photo screen when it comes first), unless already there.</summary>
        private void EnsureEditor()
        {
            // Works from the editor or from home; from elsewhere the click on "Make a video" has
            // nothing to press.
            var map = Person.WaitFor("a screen that answers", m => m.Controls.Any(c => c.Hit));
            if (Editor(map)) return;
            Person.Click("Make a video");
            // Either screen may come next, so the wait accepts both and the result decides whether
            // a photo must be picked.
            var next = Person.WaitFor("the photo screen or the editor", m => Editor(m) || m.Find("PhotoScreen/Folder/Field") is { Hit: true });
            if (!Editor(next))
            {
                Person.Click("PhotoScreen/Photos/Grid/Photo0");
                Person.Click("PhotoScreen/Buttons/Done");
            }
            Person.WaitFor("the editor", Editor);
        }

        /// <summary>Home from the editor (or the question Escape asked there), as a person would: Home, and yes to leaving.</summary>
        private void GoHome()
        {
            // Answers a question that an earlier Escape left open; the second call below answers
            // the one that pressing Home may raise.
            LeaveIfAsked();
            if (!Person.Sees("Browse the themes") && Person.Sees("ButtonPanel/Home")) Person.Click("ButtonPanel/Home");
            LeaveIfAsked();
            Person.WaitForControl("Browse the themes");
        }

        private void LeaveIfAsked()
        {
            // The question may not come at all, so there is nothing certain to wait for; a short
            // pause gives it time to appear.
            Thread.Sleep(500);
            // Finds the button by the start of its label and clicks it by its path; without such a
            // button nothing happens.
            if (Window.Map?.Controls.FirstOrDefault(c => c.Hit && c.Label.StartsWith("Leave", StringComparison.Ordinal)) is { } leave) Person.Click(leave.Path);
        }

        protected override void Walk()
        {
            Log.Step("Escape on home keeps home", () =>
            {
                Person.WaitForControl("Browse the themes", TimeSpan.FromMinutes(3));
                Person.Key("Escape");
                // Home is already showing, so without this pause the check could pass before the
                // key had any effect.
                Thread.Sleep(1000);
                Person.WaitForControl("Browse the themes", Soon);
            }, needed: false);
            Log.Step("Escape on the catalogue leads home", () =>
            {
                Person.Click("Browse the themes");
                Person.WaitForControl("Preview1/Buttons/Choose");
                Escape("the catalogue", "home", m => m.Find("Browse the themes") is { Hit: true });
            }, needed: false);
            Log.Step("the editor opens", EnsureEditor);
            // Each entry holds the editor's button, the name used in the step, a control that
            // proves the screen is open, and its Back button. The popup's empty Back means none is
            // pressed.
            foreach (var (button, screen, key, back) in new[] { ("ButtonPanel/Texts", "the text screen", "TextScreen/Done", "TextScreen/Back"), ("ButtonPanel/Music", "the song screen", "SongScreen/Done", "SongScreen/Back"), ("ButtonPanel/Photos", "the arrange screen", "ArrangeScreen/Buttons/Done", "ArrangeScreen/Buttons/Back"), ("ButtonPanel/Export", "the export's popup", "Save video", "") })
                Log.Step($"Escape on {screen} leads back to the editor", () =>
                {
                    EnsureEditor();
                    Person.Click(button);
                    Person.WaitForControl(key);
                    // The editor's buttons alone are not enough: the opened screen's own control
                    // must also have stopped being pressable.
                    try { Escape(screen, "the editor", m => Editor(m) && m.Find(key) is not { Hit: true }); }
                    finally
                    {
                        // Where Escape did nothing, the screen's own Back leads on to the next screen's check.
                        if (back.Length > 0 && Person.Sees(back)) Person.Click(back);
                    }
                }, needed: false);
            Log.Step("Escape on the editor asks before leaving the video", () =>
            {
                EnsureEditor();
                // Leaves the question open on purpose of the step's check; GoHome in the next step
                // answers it.
                Escape("the editor", "the question \"Leave this video?\"", m => m.Shows("Leave this video?"));
            }, needed: false);
            Log.Step("Escape on the catalogue's photo screen leads back, not home", () =>
            {
                // The Travel tab in sight means the catalogue is already open, and the way through
                // home is skipped.
                if (!Person.Sees("Travel"))
                {
                    GoHome();
                    Person.Click("Browse the themes");
                }
                Person.Click("Travel");
                Person.Click("Preview1/Buttons/Choose");
                Person.WaitForControl("PhotoScreen/Folder/Field");
                // Two destinations are accepted, but home is not one of them, so an Escape that
                // goes straight home runs into the time limit.
                Escape("the photo screen", "the catalogue or the editor", m => m.Find("Preview1/Buttons/Choose") is { Hit: true } || Editor(m));
            }, needed: false);
            Log.Step("Escape on \"That was your video\" closes it", () =>
            {
                // The question a catalogue cell's preview ends with.
                GoHome();
                Person.Click("Browse the themes");
                Person.Click("Love");
                Person.Click("Preview1/Buttons/See");
                // The question comes only when the preview ends, hence the long limit.
                Person.WaitForControl("PopupAskPreview/Content/buttonsbg/Export", TimeSpan.FromSeconds(90));
                // Something else must be pressable as well, so a closed question over a dead
                // screen does not pass.
                Escape("\"That was your video\"", "the screen without it", m => m.Find("PopupAskPreview/Content/buttonsbg/Export") is not { Hit: true } && m.Controls.Any(c => c.Hit));
            }, needed: false);
        }
    }

    [Fact]
    public void Escape_on_home_keeps_home() => run.Log.AssertPassed("Escape on home keeps home");

    [Fact]
    public void Escape_on_the_catalogue_leads_home() => run.Log.AssertPassed("Escape on the catalogue leads home");

    [Fact]
    public void Escape_on_the_photo_screen_leads_back() => run.Log.AssertPassed("Escape on the catalogue's photo screen leads back, not home");

    [Fact]
    public void Escape_on_the_song_screen_leads_back_to_the_editor() => run.Log.AssertPassed("Escape on the song screen leads back to the editor");

    [Fact]
    public void Escape_on_the_arrange_screen_leads_back_to_the_editor() => run.Log.AssertPassed("Escape on the arrange screen leads back to the editor");

    /// <summary>
    /// The text is put into the step's name, so it must match the screen's name in Walk's list
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("the text screen")]
    [InlineData("the export's popup")]
    public void Escape_on_an_editor_screen_leads_back_to_the_editor(string screen) => run.Log.AssertPassed($"Escape on {screen} leads back to the editor");

    [Fact]
    public void Escape_closes_that_was_your_video() => run.Log.AssertPassed("Escape on \"That was your video\" closes it");

    [Fact]
    public void Escape_on_the_editor_asks_first() => run.Log.AssertPassed("Escape on the editor asks before leaving the video");

    /// <summary>
    /// The base constructor logs this step after Walk even when an earlier failure stopped the
    /// journey, so it has a result of its own.
    /// </summary>
    [Fact]
    public void The_window_lives_to_the_end() => run.Log.AssertPassed("the window is still alive at the end");
}
