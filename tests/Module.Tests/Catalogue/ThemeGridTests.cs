/*
 * Checks the layout of the theme grid and how pulling past its end loads further pages. Layout
 * tests feed pages straight to Processjson through Read, without a fetch; the paging tests go
 * through DownLoadData and run frames. Each page read lays out all cells again, since the
 * container's height, and with it every position, depends on the total number of records.
 * InNewlyCreated is the lock that stops a second request until a page has been laid out.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Module.Catalogue;

namespace Quirelle.Module.Tests.Catalogue;

public class ThemeGridTests
{
    private static SceneObject Grid => ContentCreater.Instance!.Parent!.Owner;

    private static Vector2 At(string name) => Grid.FindChild(name)!.RectTransform!.AnchoredPosition;

    /// <summary>
    /// Pages are read in the order given; a later page adds to the records of the earlier ones.
    /// </summary>
    private static void Read(params (int First, int Count, int Page)[] pages)
    {
        foreach (var (first, count, page) in pages) JsonReader.Instance!.Processjson(CatalogueRig.Page(first, count), page);
    }

    [Fact]
    public void Six_cells_fill_three_staggered_rows_under_the_header()
    {
        using var rig = new CatalogueRig();
        Read((1, 6, 1));

        // Three rows of 557 plus an offset of 130 give 1801.
        Assert.Equal(new Vector2(720, 1801), Grid.RectTransform!.Size);
        Assert.Equal(3, GridManager.Instance!.ColumnCount);
        Assert.Equal("Choose Theam", Grid.Children[0].Name);
        Assert.Equal(new Vector2(175, 832), At("Choose Theam"));
        // The left column starts at 622 and the right one 130 lower, at 492; each further row is
        // 557 down, so 622, 65, -492.
        Vector2[] cells = [new(-175, 622), new(175, 492), new(-175, 65), new(175, -65), new(-175, -492), new(175, -622)];
        for (var i = 0; i < 6; i++) Assert.Equal(cells[i], At("Preview" + (i + 1)));
        Assert.False(GridManager.Instance.InNewlyCreated);
    }

    /// <summary>
    /// The offset comes in only when the number of records is even: seven make 4 x 557 = 2228,
    /// twelve make 6 x 557 + 130 = 3472.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 2228)]     // seven records: no offset, the seventh in the left column
    [InlineData(6, 6, 3472)]     // twelve records: the offset is added
    public void A_second_page_adds_only_its_own_cells_and_lays_out_all_of_them(int secondPageCount, int rows, int height)
    {
        using var rig = new CatalogueRig();
        Read((1, 6, 1), (7, secondPageCount, 2));

        var names = Grid.Children.Select(c => c.Name).ToList();
        Assert.Equal(["Choose Theam", .. Enumerable.Range(1, 6 + secondPageCount).Select(i => "Preview" + i)], names);
        Assert.Equal(rows, GridManager.Instance!.ColumnCount);
        Assert.Equal(height, Grid.RectTransform!.Size.Y);
        // The first cell's height in the container: for 2228 it is 840 - 5 = 835, with the half
        // dropped by integer division. Preview7 opens the fourth row, three steps of 557 lower.
        var top = (height - 547) / 2 - 5;
        Assert.Equal(new Vector2(175, top + 210), At("Choose Theam"));
        Assert.Equal(new Vector2(-175, top - 3 * 557), At("Preview7"));
        Assert.Single(Grid.Children, c => c.Name == "Choose Theam");
    }

    [Fact]
    public void An_empty_first_page_makes_a_container_of_the_offset_only_with_just_the_header()
    {
        using var rig = new CatalogueRig();
        Read((1, 0, 1));
        // No rows, and zero counts as even, so only the offset is left.
        Assert.Equal(130, Grid.RectTransform!.Size.Y);
        Assert.Equal(["Choose Theam"], Grid.Children.Select(c => c.Name));
    }

    [Fact]
    public void Pulling_past_the_end_asks_for_the_next_page_once_until_it_has_been_laid_out()
    {
        using var rig = new CatalogueRig(themes: 9);
        var reader = JsonReader.Instance!;
        reader.DownLoadData("99", "1", 1);
        rig.T.Runtime.RunFrames(2);
        var grid = GridManager.Instance!;
        Assert.Equal(7, Grid.Children.Count);

        // The page comes a frame later; while it is under way the lock holds.
        grid.Scroll!.VerticalNormalizedPosition = -0.3f;
        // Opens the lock, so that the pull is accepted in the next frame.
        grid.InNewlyCreated = false;
        rig.T.Log.Clear();
        rig.T.Runtime.Step();
        Assert.True(grid.InNewlyCreated);
        Assert.Equal(2, reader.PAGEID);
        grid.Scroll.VerticalNormalizedPosition = -0.3f;
        rig.T.Runtime.RunFrames(3);

        // The requested page number is logged as a line of digits; one "2" proves that the second
        // pull, made under the lock, asked for nothing.
        Assert.Equal(["2"], rig.T.Lines.Where(l => l.All(char.IsDigit)));
        Assert.Equal(10, Grid.Children.Count);
        Assert.Equal("Preview9", Grid.Children[^1].Name);
    }

    [Fact]
    public void After_the_last_page_each_pull_asks_for_the_following_page_while_the_feed_answers_empty()
    {
        using var rig = new CatalogueRig(themes: 6);
        JsonReader.Instance!.DownLoadData("99", "1", 1);
        rig.T.Runtime.RunFrames(2);
        var grid = GridManager.Instance!;
        for (var page = 2; page <= 3; page++)
        {
            grid.Scroll!.VerticalNormalizedPosition = -0.3f;
            // Page 2 exists as an empty list, and laying it out frees the lock, which is why the
            // next pull can reach page 3.
            rig.T.Runtime.RunFrames(2);
            Assert.Equal(page, JsonReader.Instance.PAGEID);
        }
        // Page 2 was the empty end page; page 3 does not exist: the lock stays and nothing more is asked.
        Assert.True(grid.InNewlyCreated);
        grid.Scroll!.VerticalNormalizedPosition = -0.3f;
        rig.T.Runtime.RunFrames(3);
        Assert.Equal(3, JsonReader.Instance.PAGEID);
        Assert.Single(rig.T.Lines, l => l.StartsWith("JsonReader : theme list page 3"));
    }
}
