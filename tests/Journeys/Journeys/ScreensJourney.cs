/*
 * Drives one session of the window from home through the catalogue, the photo screen, the editor
 * and its screens, pressing Escape along the way and recording what follows as named steps. The
 * steps run in order and continue from the screen the last one reached, so moving one changes what
 * the next starts from. The facts drive nothing themselves: they share the one run as a class
 * fixture and look up its log by step name, so a name must be spelled alike in both places. The
 * catalogue fact also compares the maps and screenshots the walk collected.
 */
using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Journeys;

/// <summary>
/// One session through the screens: the catalogue opened three times looks the same each
/// time, and Escape on every screen leads somewhere sensible, never to a dead window.
/// </summary>
public sealed class ScreensJourney(ScreensJourney.Run run) : IClassFixture<ScreensJourney.Run>
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(20);

    public sealed class Run() : JourneyRun("screens")
    {
        /// <summary>
        /// One entry for each opening, in order, added before Escape is pressed; the comparison
        /// takes the first as its reference.
        /// </summary>
        public readonly List<(string Map, string Shot)> Catalogues = [];

        /// <summary>
        /// Both buttons must be pressable, not merely present; a button that is not found fails the
        /// pattern too.
        /// </summary>
        private bool Editor(SceneMap m) => m.Find("ButtonPanel/Export") is { Hit: true } && m.Find("ButtonPanel/Texts") is { Hit: true };

        /// <summary>
        /// The condition should be one that does not hold before the key is pressed, or the wait
        /// could be met by the old screen. The two names serve only the wait's description.
        /// </summary>
        private void Escape(string from, string to, Func<SceneMap, bool> arrived)
        {
            Person.Key("Escape");
            Person.WaitFor($"Escape on {from} to lead to {to}", arrived, Soon);
        }

        protected override void Walk()
        {
            Log.Step("Escape on home keeps home", () =>
            {
                Person.WaitForControl("Browse the themes", TimeSpan.FromMinutes(3));
                Person.Key("Escape");
                // Home's button is there before Escape as well, so without this pause the wait
                // below could pass before the key had any effect.
                Thread.Sleep(1000);
                Person.WaitForControl("Browse the themes", Soon);
            });
            for (var i = 1; i <= 3; i++)
            {
                // The lambda would capture the loop's single variable; the copy keeps this pass's
                // number.
                var n = i;
                Log.Step($"the catalogue opens ({n}) and Escape leads home", () =>
                {
                    Person.Click("Browse the themes");
                    Person.WaitForControl("Preview1/Buttons/Choose");
                    // The map is later compared as exact text, so it is taken only once at least
                    // six controls can be pressed and a further pause has passed.
                    Person.WaitFor("the catalogue's grid to settle", m => m.Controls.Count(c => c.Hit) >= 6);
                    Thread.Sleep(1500);
                    var map = Window.Map!;
                    Catalogues.Add((map.Describe(), Person.Shot(Path.Combine(Folder, $"catalogue-{n}.png"))));
                    Escape("the catalogue", "home", m => m.Find("Browse the themes") is { Hit: true });
                });
            }
            Log.Step("Escape on the catalogue's photo screen leads back, not home", () =>
            {
                Person.Click("Browse the themes");
                Person.Click("Travel");
                Person.Click("Preview1/Buttons/Choose");
                Person.WaitForControl("PhotoScreen/Folder/Field");
                Escape("the photo screen", "the catalogue or the editor", m => m.Find("Preview1/Buttons/Choose") is { Hit: true } || Editor(m));
            });
            Log.Step("the editor opens with photos", () =>
            {
                // Escape may have left the editor, the photo screen, the catalogue or home, so
                // only the clicks still missing are made. From home, that is all of them: Browse,
                // Travel, Choose, the first photo, Done.
                if (!Editor(Window.Map!))
                {
                    if (!Person.Sees("PhotoScreen/Folder/Field"))
                    {
                        if (!Person.Sees("Preview1/Buttons/Choose")) { Person.Click("Browse the themes"); Person.Click("Travel"); }
                        Person.Click("Preview1/Buttons/Choose");
                    }
                    Person.Click("PhotoScreen/Photos/Grid/Photo0");
                    Person.Click("PhotoScreen/Buttons/Done");
                }
                Person.WaitFor("the editor", Editor);
            });
            // Each row holds the button that opens a screen, the name that goes into the step's
            // name, and a control that shows the screen is open.
            foreach (var (button, screen, key) in new[] { ("ButtonPanel/Texts", "the text screen", "TextScreen/Done"), ("ButtonPanel/Music", "the song screen", "SongScreen/Done"), ("ButtonPanel/Photos", "the arrange screen", "ArrangeScreen/Buttons/Done"), ("ButtonPanel/Export", "the export's popup", "Save video") })
                Log.Step($"Escape on {screen} leads back to the editor", () =>
                {
                    Person.Click(button);
                    Person.WaitForControl(key);
                    // The editor's buttons alone would not prove the screen closed, so its own
                    // control must also have stopped being pressable.
                    Escape(screen, "the editor", m => Editor(m) && m.Find(key) is not { Hit: true });
                }, needed: false);
            Log.Step("Escape on the editor asks before leaving the video", () =>
                Escape("the editor", "the question \"Leave this video?\"", m => m.Shows("Leave this video?")), needed: false);
            Log.Step("Escape on \"That was your video\" closes it", () =>
            {
                // These first lines get home from wherever the previous step ended: Escape, then
                // Home if needed, then a Leave or Yes button if one is showing.
                Person.Key("Escape");
                Thread.Sleep(500);
                if (!Person.Sees("Browse the themes")) Person.Click("Home");
                if (!Person.Sees("Browse the themes") && Window.Map!.Controls.Any(c => c.Label is "Leave" or "Yes")) Person.Click(Window.Map!.Controls.First(c => c.Label is "Leave" or "Yes").Path);
                Person.Click("Browse the themes");
                Person.Click("Love");
                Person.Click("Preview1/Buttons/See");
                Person.WaitForControl("PopupAskPreview/Content/buttonsbg/Export", TimeSpan.FromSeconds(90));
                // Requiring something pressable keeps an empty, dead screen from counting as
                // closed.
                Escape("\"That was your video\"", "the screen without it", m => m.Find("PopupAskPreview/Content/buttonsbg/Export") is not { Hit: true } && m.Controls.Any(c => c.Hit));
            }, needed: false);
        }
    }

    [Fact]
    public void Escape_on_home_keeps_home() => run.Log.AssertPassed("Escape on home keeps home");

    [Fact]
    public void The_catalogue_opened_three_times_looks_the_same()
    {
        // Checked first, so that the list is known to hold the three openings before it is
        // indexed.
        Assert.All([1, 2, 3], i => run.Log.AssertPassed($"the catalogue opens ({i}) and Escape leads home"));
        var (firstMap, firstShot) = run.Catalogues[0];
        foreach (var (map, shot) in run.Catalogues.Skip(1))
        {
            Assert.Equal(firstMap, map);
            // ImageMagick counts the pixels that differ by more than the 10% fuzz and writes the
            // count to standard error, hence the third result; "null:" discards the difference
            // picture. The exit code is ignored because compare also returns nonzero for pictures
            // that merely differ.
            var (_, _, differ) = Tools.Run("compare", ["-metric", "AE", "-fuzz", "10%", firstShot, shot, "null:"]);
            var pixels = long.Parse(differ.Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            // The limit is 360,000 / 50 = 7,200 pixels, 2% of a 450 by 800 picture: 7,199 passes
            // and 7,200 fails.
            Assert.True(pixels < 450 * 800 / 50, $"{pixels} pixels of the catalogue differ from its first opening ({shot} against {firstShot})");
        }
    }

    /// <summary>
    /// Skipping the fact does not skip its step: the walk still performs it, and the following step
    /// copes with where it ends.
    /// </summary>
    [Fact(Skip = "open fault: Escape on the catalogue's photo screen goes home")]
    public void Escape_on_the_photo_screen_leads_back() => run.Log.AssertPassed("Escape on the catalogue's photo screen leads back, not home");

    /// <summary>
    /// These names must match the screen names in the walk's table, since the step's name is built
    /// from them.
    /// </summary>
    [Theory]
    [InlineData("the text screen")]
    [InlineData("the song screen")]
    [InlineData("the arrange screen")]
    [InlineData("the export's popup")]
    public void Escape_on_an_editor_screen_leads_back_to_the_editor(string screen) => run.Log.AssertPassed($"Escape on {screen} leads back to the editor");

    [Fact(Skip = "open fault: Escape leaves the editor at once, without the \"Leave this video?\" that Home asks")]
    public void Escape_on_the_editor_asks_first() => run.Log.AssertPassed("Escape on the editor asks before leaving the video");

    [Fact(Skip = "open fault: Escape does nothing on \"That was your video\"")]
    public void Escape_closes_that_was_your_video() => run.Log.AssertPassed("Escape on \"That was your video\" closes it");

    [Fact]
    public void The_window_lives_to_the_end() => run.Log.AssertPassed("the window is still alive at the end");
}
