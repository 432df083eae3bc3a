/*
 * Opens the catalogue three times in one session and compares the later openings with the first.
 * The base constructor runs Walk, which stores each opening's scene description and screenshot in
 * Openings, and the class fixture hands that one run to the tests. The tests open no window
 * themselves; they read the run's log and Openings.
 */
using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Journeys;

/// <summary>The catalogue opened three times in one session, left each time by Escape: it looks the same each time.</summary>
public sealed class CatalogueAgainJourney(CatalogueAgainJourney.Run run) : IClassFixture<CatalogueAgainJourney.Run>
{
    public sealed class Run() : JourneyRun("catalogue-again")
    {
        /// <summary>
        /// Field initialisers run before the base constructor, so the list already exists when Walk
        /// fills it from there.
        /// </summary>
        public readonly List<(string Map, string Shot)> Openings = [];

        protected override void Walk()
        {
            for (var i = 1; i <= 3; i++)
            {
                var n = i;
                Log.Step($"the catalogue opens ({n}) and Escape leads home", () =>
                {
                    Person.Click("Browse the themes", TimeSpan.FromMinutes(3));
                    Person.WaitForControl("Preview1/Buttons/Choose");
                    Person.WaitFor("the catalogue's grid to settle", m => m.Controls.Count(c => c.Hit) >= 6);
                    Person.WaitForStill(TimeSpan.FromSeconds(2));
                    Openings.Add((Window.Map!.Describe(), Person.Shot(Path.Combine(Folder, $"catalogue-{n}.png"))));
                    Person.Key("Escape");
                    Person.WaitFor("Escape on the catalogue to lead home", m => m.Find("Browse the themes") is { Hit: true }, TimeSpan.FromSeconds(20));
                });
            }
        }
    }

    [Fact]
    public void The_catalogue_opened_three_times_looks_the_same()
    {
        // Three passed steps mean three stored openings, so the index 0 below exists.
        Assert.All([1, 2, 3], i => run.Log.AssertPassed($"the catalogue opens ({i}) and Escape leads home"));
        var (firstMap, firstShot) = run.Openings[0];
        foreach (var (map, shot) in run.Openings.Skip(1))
        {
            Assert.Equal(firstMap, map);
            // AE counts the pixels that differ by more than the 10% fuzz; null: discards the
            // difference picture.
            var (_, _, differ) = Tools.Run("compare", ["-metric", "AE", "-fuzz", "10%", firstShot, shot, "null:"]);
            var pixels = long.Parse(differ.Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            // 450 * 800 / 50 is 7200, so at most 7199 pixels may differ, just under 2% of a 450 by
            // 800 picture.
            Assert.True(pixels < 450 * 800 / 50, $"{pixels} pixels of the catalogue differ from its first opening ({shot} against {firstShot})");
        }
    }

    [Fact]
    public void The_window_lives_to_the_end() => run.Log.AssertPassed("the window is still alive at the end");
}
