/*
 * Checks what a category tab does when it is tapped and when the host answers its question about
 * the network. A tap only shows the indicator and asks the host; the page is loaded by the answer,
 * which the tests send by hand to the tab's object name. "ok" loads the category, "exception" asks
 * again, and another text just ends the wait. Tests start from WithTabs, except the last, which
 * gives the reader odd category ids directly.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Color = Quirelle.Engine.Mathematics.Color;

namespace Quirelle.Module.Tests.Catalogue;

public class CategoryTabTests
{
    /// <summary>
    /// Keeps the order of the children, so index 0 is category 1. OfType drops the nulls that come
    /// from children without a CategoryItem.
    /// </summary>
    private static List<CategoryItem> Tabs() =>
        ContentCreater.Instance!.Parent2!.Owner.Children.Select(c => c.GetComponent<CategoryItem>()).OfType<CategoryItem>().ToList();

    /// <summary>
    /// Leaves page one of category 1 in the grid and three tabs above it. Calls is cleared last, so
    /// tests see only what the tab itself asks of the host.
    /// </summary>
    private static CatalogueRig WithTabs()
    {
        var rig = new CatalogueRig();
        JsonReader.Instance!.DownLoadData("99", "1", 1);
        JsonReader.Instance.LoadTextCategory();
        rig.T.Runtime.RunFrames(3);
        rig.T.Host!.Calls.Clear();
        return rig;
    }

    [Fact]
    public void A_tap_shows_the_indicator_in_the_preview_area_and_asks_the_host_about_the_network_for_this_tab()
    {
        using var rig = WithTabs();
        var tab = Tabs()[2];
        tab.GetComponent<Button>()!.Press();
        rig.T.Runtime.Step();

        Assert.Equal(["- checkConnectivity Category3 | Category"], rig.T.Host!.Calls);
        Assert.Same(ContentCreater.Instance!.Parent1!.Owner, StackManager.Instance!.Loading!.Parent);
    }

    [Fact]
    public void Each_exception_answer_asks_again_exactly_once()
    {
        using var rig = WithTabs();
        var tab = Tabs()[1];
        // The count grows by one per answer: a handler that retried by itself, or stopped after
        // the first retry, would break the equality.
        for (var i = 1; i <= 3; i++)
        {
            rig.T.Send(tab.Owner.Name, nameof(CategoryItem.ResponceOfInternetCategory), "exception");
            Assert.Equal(i, rig.T.Host!.Calls.Count(c => c.StartsWith("- checkConnectivity Category2")));
        }
    }

    [Fact]
    public void An_ok_answer_clears_the_grid_highlights_the_tab_and_loads_page_one_of_its_category()
    {
        using var rig = WithTabs();
        var tabs = Tabs();
        rig.T.Send(tabs[1].Owner.Name, nameof(CategoryItem.ResponceOfInternetCategory), "ok");

        var reader = JsonReader.Instance!;
        Assert.Equal(("2", 1), (reader.CATEGORYID, reader.PAGEID));
        // Category 2 has exactly two themes, so the six cells of category 1 must be gone and only
        // the header and two new cells remain.
        Assert.Equal(["1", "2"], reader.PreviewList.Select(p => p.Theme_Id));
        var grid = ContentCreater.Instance!.Parent!.Owner;
        Assert.Equal(["Choose Theam", "Preview1", "Preview2"], grid.Children.Select(c => c.Name));
        Assert.Equal(Color.White, tabs[1].Owner.FindChild("Text")!.GetComponent<Text>()!.Color);
        Assert.Equal(new Color(47 / 255f, 110 / 255f, 97 / 255f, 1), tabs[0].Owner.FindChild("Text")!.GetComponent<Text>()!.Color);
        Assert.Equal("tab-selected.png", tabs[1].GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("tab-unselected.png", tabs[0].GetComponent<Image>()!.Sprite!.Name);
        Assert.Null(rig.T.Runtime.Find(LoadingIndicator.ObjectName));
    }

    [Fact]
    public void Another_answer_removes_the_indicator_and_leaves_the_grid()
    {
        using var rig = WithTabs();
        var tab = Tabs()[1];
        tab.GetComponent<Button>()!.Press();
        rig.T.Runtime.Step();
        Assert.NotNull(rig.T.Runtime.Find(LoadingIndicator.ObjectName));

        rig.T.Send(tab.Owner.Name, nameof(CategoryItem.ResponceOfInternetCategory), "no network");

        Assert.Null(rig.T.Runtime.Find(LoadingIndicator.ObjectName));
        // Seven is the header plus the six cells of page one, still those of category 1.
        Assert.Equal(7, ContentCreater.Instance!.Parent!.Owner.Children.Count);
        Assert.Equal("1", JsonReader.Instance!.CATEGORYID);
    }

    [Fact]
    public void A_failed_page_fetch_logs_one_line_and_removes_the_indicator_so_a_later_tap_can_try_again()
    {
        using var rig = WithTabs();
        var tab = Tabs()[2];    // category 3 has no pages in the catalogue yet
        tab.GetComponent<Button>()!.Press();
        rig.T.Runtime.Step();
        // Cleared after the tap, so that the single line expected below can come only from the
        // failed fetch.
        rig.T.Log.Clear();
        rig.T.Send(tab.Owner.Name, nameof(CategoryItem.ResponceOfInternetCategory), "ok");

        Assert.Single(rig.T.Lines);
        Assert.StartsWith("JsonReader : theme list page 1 of category 3 not loaded: ", rig.T.Lines.Single());
        Assert.Null(rig.T.Runtime.Find(LoadingIndicator.ObjectName));

        // The page now exists, and the same answer succeeds without a restart: the failure has
        // left nothing behind that blocks the tab.
        rig.Write("feeds/99/3/1.json", CatalogueRig.Page(1, 1));
        rig.T.Send(tab.Owner.Name, nameof(CategoryItem.ResponceOfInternetCategory), "ok");
        Assert.Equal(["Choose Theam", "Preview1"], ContentCreater.Instance!.Parent!.Owner.Children.Select(c => c.Name));
    }

    /// <summary>
    /// A parent step, one buried in a longer id, and one in percent-encoded form. Each must be
    /// refused with a log line, and the list must stay empty.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("1/../../secret")]
    [InlineData("%2e%2e")]
    public void A_category_that_could_change_the_address_path_is_not_fetched(string category)
    {
        using var rig = new CatalogueRig();
        JsonReader.Instance!.DownLoadData("99", category, 1);
        rig.T.Runtime.RunFrames(2);
        Assert.Contains(rig.T.Lines, l => l.Contains("may not go into an address"));
        Assert.Empty(JsonReader.Instance.PreviewList);
    }
}
