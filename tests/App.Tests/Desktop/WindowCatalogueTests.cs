/*
 * Each test sends one script of taps, keys, waits and dumps through Run, then judges the finished
 * run by its exit code, its dumps and its log lines. Dumps picks out the dumps of one object path,
 * and an index into them follows the order of the dump steps in the script, so adding or moving a
 * dump shifts the indexes below it. Taps and dumps in a script may use a ** pattern, while the
 * assertions ask for the full path. The exit code is checked first, with the run's text as the
 * failure message.
 */
using static Quirelle.Host.Tests.Desktop.WindowScript;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>The catalogue in the window, as a person opens it again and again, previews a theme and goes back.</summary>
public sealed class WindowCatalogueTests
{
    /// <summary>
    /// Must stay equal to the path in the script's dump steps, as the dumps are looked up by it.
    /// </summary>
    private const string Grid = "Canvas/Catalogue/ThemeGrid";
    private const string LoveLabel = "Canvas/Tabs/Category1/Text";

    // Home, the catalogue; another tab; back home with the back key; the catalogue again; twice.
    private const string OpenThreeTimes = """
        step 3
        wait 1
        tap HostScreens/HomeScreen/Catalogue
        wait 8
        dump Canvas/Catalogue/ThemeGrid
        dump Canvas/Tabs/Category1/Text
        dump Canvas/PlayOverlay
        tap **/Category3
        wait 3
        tap **/Preview2/Buttons/See
        wait 2
        key back
        wait 1
        key back
        wait 2
        tap HostScreens/HomeScreen/Catalogue
        wait 5
        dump Canvas/Catalogue/ThemeGrid
        dump Canvas/Tabs/Category1/Text
        dump Canvas/PlayOverlay
        key back
        wait 2
        tap HostScreens/HomeScreen/Catalogue
        wait 5
        dump Canvas/Catalogue/ThemeGrid
        dump Canvas/Tabs/Category1/Text
        dump Canvas/PlayOverlay
        """;

    /// <summary>
    /// The first visit leaves another tab chosen and a preview started, so it takes two back keys
    /// to reach home; the second visit changes nothing and takes one. Anything left over from
    /// either visit would show as a difference in the next dumps.
    /// </summary>
    [Fact]
    public void The_catalogue_opened_three_times_in_a_run_looks_the_same_each_time()
    {
        var run = Run(OpenThreeTimes);
        Assert.True(run.Code == 0, run.Text);
        var grids = run.Dumps(Grid);
        Assert.Equal(3, grids.Count);
        var first = Children(grids[0]);
        // Checked on the first grid only; the comparison below carries it to the later ones, where
        // a heading added again on reopening would make the lists differ.
        Assert.Single(first, c => c == "Choose Theam");
        // Without this, three grids holding nothing but the heading would count as equal.
        Assert.True(first.Count > 2, run.Text);
        foreach (var grid in grids) Assert.Equal(first, Children(grid));
        // The first category's tab is lit each time, and no play box floats over the grid.
        foreach (var label in run.Dumps(LoveLabel)) Assert.Equal("[1,1,1,1]", Field(label, "Text", "Color").GetRawText());
        Assert.All(run.Dumps("Canvas/PlayOverlay"), o => Assert.False(Active(o)));
    }

    [Fact]
    public void A_preview_plays_in_its_cell_ends_there_and_the_back_key_returns_to_the_grid()
    {
        // The See button of Preview2 is dumped twice, 2 after the tap while the preview plays and
        // again 40 later when it has ended. Canvas/Theme is dumped during the Preview2 play and
        // after the back key stops Preview3.
        var run = Run("""
            step 3
            wait 1
            tap HostScreens/HomeScreen/Catalogue
            wait 8
            tap **/Preview2/Buttons/See
            wait 2
            dump Canvas/Theme
            dump **/Preview2/Buttons/See
            wait 40
            dump **/Preview2/Buttons/See
            dump **/Preview2/Buttons/Choose
            dump Canvas/PlayOverlay
            tap **/Preview3/Buttons/See
            wait 2
            key back
            wait 1
            dump Canvas/Theme
            dump **/Preview3/Buttons/See
            key back
            wait 2
            dump HostScreens/HomeScreen
            """);
        Assert.True(run.Code == 0, run.Text);
        var holders = run.Dumps("Canvas/Theme");
        // Playing: the theme holder is shrunk into the cell's picture, not over the grid.
        Assert.Single(Children(holders[0]));
        // Element 0 is the x scale; a holder left at full size would give 1 and fall outside the
        // range.
        var scale = Field(holders[0], "RectTransform", "LocalScale")[0].GetDouble();
        Assert.InRange(scale, 0.2, 0.5);
        var sees = run.Dumps("Canvas/Catalogue/ThemeGrid/Preview2/Buttons/See");
        Assert.False(Active(sees[0]));
        // At its end the cell offers the preview again beside "Use theme"; no bare play box.
        Assert.True(Active(sees[1]));
        Assert.True(Active(run.Dumps("Canvas/Catalogue/ThemeGrid/Preview2/Buttons/Choose")[0]));
        Assert.False(Active(run.Dumps("Canvas/PlayOverlay")[0]));
        // The back key closes the preview and stays in the catalogue; the next one goes home.
        Assert.Empty(Children(holders[1]));
        Assert.True(Active(run.Dumps("Canvas/Catalogue/ThemeGrid/Preview3/Buttons/See")[0]));
        // The Preview3 button is dumped between the two back keys, so no home callback before that
        // dump means the first key did not leave the catalogue. The next assertion finds the
        // callback somewhere in the run, which places it after the dump.
        Assert.DoesNotContain(run.Before("\"path\":\"Canvas/Catalogue/ThemeGrid/Preview3/Buttons/See\""), l => l.Contains("host: .HomeActivity CallBack"));
        Assert.Contains(run.Lines, l => l.Contains("host: .HomeActivity CallBack"));
        Assert.True(Active(run.Dumps("HostScreens/HomeScreen")[0]));
    }

    [Fact]
    public void A_tab_tapped_after_a_preview_ended_shows_that_category_and_no_editor()
    {
        // Enter is pressed after the tab change to show that the ended preview leaves nothing
        // behind for the key to start.
        var run = Run("""
            step 3
            wait 1
            tap HostScreens/HomeScreen/Catalogue
            wait 8
            tap **/Preview2/Buttons/See
            wait 40
            tap **/Category2
            wait 3
            key enter
            wait 3
            dump Canvas/ButtonPanel
            dump Canvas/Theme
            dump Canvas/PlayOverlay
            dump Canvas/Tabs/Category2/Text
            """);
        Assert.True(run.Code == 0, run.Text);
        Assert.False(Active(run.Dumps("Canvas/ButtonPanel")[0]));
        Assert.Empty(Children(run.Dumps("Canvas/Theme")[0]));
        Assert.False(Active(run.Dumps("Canvas/PlayOverlay")[0]));
        // The colour is compared as raw JSON text, so the number format counts too: 1.0 in place
        // of 1 would fail.
        Assert.Equal("[1,1,1,1]", Field(run.Dumps("Canvas/Tabs/Category2/Text")[0], "Text", "Color").GetRawText());
        // The whole run is searched, so the preview in the cell must not log these lines either.
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("log: onClickPlay", StringComparison.Ordinal) || l.Contains("InstantiateReStartPlayer"));
    }

    [Fact]
    public void The_back_key_in_the_vexa_editor_asks_and_yes_goes_home_not_to_a_blank_window()
    {
        var run = Run("""
            step 3
            wait 1
            tap HostScreens/HomeScreen/Vexa
            wait 5
            key back
            step 3
            dump Canvas/Popups
            tap **/AskForHome/Content/YES
            wait 2
            dump HostScreens/HomeScreen
            """);
        Assert.True(run.Code == 0, run.Text);
        // The exact list fails both when no question appears and when one back key stacks a second
        // popup.
        Assert.Equal(["AskForHome"], Children(run.Dumps("Canvas/Popups")[0]));
        Assert.True(Active(run.Dumps("HostScreens/HomeScreen")[0]));
    }
}
