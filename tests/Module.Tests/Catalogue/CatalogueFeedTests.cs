/*
 * Checks how JsonReader turns feeds into records and how ContentCreater shows them as cells and
 * tabs. Some tests hand JSON straight to Processjson and ProcessTextjson; others go through
 * DownLoadData, LoadTextCategory or LoadAnimation, and then need a few frames before the result
 * can be read. Theme pages add to PreviewList, while a category list replaces the one before. Both
 * objects are reached through static instances, so a CatalogueRig must be built before either is
 * touched.
 */
using System.Numerics;
using System.Text.Json;
using Quirelle.Engine.Core;
using Quirelle.Module.Catalogue;

namespace Quirelle.Module.Tests.Catalogue;

public class CatalogueFeedTests
{
    /// <summary>
    /// The object the theme cells are placed under; it can be read only while a rig is up.
    /// </summary>
    private static SceneObject Grid => ContentCreater.Instance!.Parent!.Owner;

    /// <summary>
    /// The names in child order, with the heading "Choose Theam" in front once a page has been
    /// shown, so six themes give seven names.
    /// </summary>
    private static string[] CellNames => Grid.Children.Select(c => c.Name).ToArray();

    [Fact]
    public void Two_pages_of_six_accumulate_twelve_records_in_feed_order_with_the_ids_being_shown()
    {
        using var rig = new CatalogueRig();
        var reader = JsonReader.Instance!;
        reader.APPID = "99";
        reader.CATEGORYID = "1";
        reader.Processjson(CatalogueRig.Page(1, 6), 1);
        // Records take the application and category that are set when their page is read. Changing
        // the category here marks the second six as "4" and must leave the first six at "1".
        reader.CATEGORYID = "4";
        reader.Processjson(CatalogueRig.Page(7, 6), 2);

        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString()), reader.PreviewList.Select(p => p.Theme_Id));
        // Index 6 is the first record of the second page. Its address stays relative, as
        // Processjson was called directly; the fetch is what makes addresses absolute.
        Assert.Equal("pictures/t7.png", reader.PreviewList[6].Theme_URL);
        Assert.Equal(("bundles", "cell.bundle"), (reader.PreviewList[0].Preview_URL, reader.PreviewList[0].Preview_Name));
        Assert.All(reader.PreviewList.Take(6), p => Assert.Equal(("99", "1"), (p.App_Id, p.CategoryID)));
        Assert.All(reader.PreviewList.Skip(6), p => Assert.Equal("4", p.CategoryID));
        Assert.Equal(["Choose Theam", .. Enumerable.Range(1, 12).Select(i => "Preview" + i)], CellNames);
    }

    [Fact]
    public void A_category_list_replaces_the_previous_one_and_a_numeric_theme_id_is_read_as_its_text()
    {
        using var rig = new CatalogueRig();
        var reader = JsonReader.Instance!;
        reader.ProcessTextjson("{\"data\":[{\"application_id\":\"99\",\"id\":1,\"category_name\":\"Love\"},{\"application_id\":\"99\",\"id\":\"2\",\"category_name\":\"Birthday\"}]}");
        // The application id is a number here and text in the first list, and both must read as
        // "99"; the unknown field "extra" is ignored.
        reader.ProcessTextjson("{\"data\":[{\"application_id\":99,\"id\":\"7\",\"category_name\":\"Travel\",\"extra\":true}]}");
        Assert.Equal(new[] { ("7", "Travel", "99") }, reader.CategoryTextList.Select(c => (c.Category_Id, c.Category_Name, c.App_Id)));

        reader.Processjson("[{\"theme_id\":12,\"theme_image\":\"a.png\",\"animation_preview_file\":\"p\",\"animation_preview_file_name\":\"n\"}]", 1);
        Assert.Equal("12", reader.PreviewList.Single().Theme_Id);
    }

    /// <summary>
    /// In order: no JSON at all, an object where an array is expected, a second record without its
    /// last field, and a second record whose id is null. The last two open with a good record, so
    /// they fail partway through.
    /// </summary>
    public static TheoryData<string> MalformedPages() => new()
    {
        "not json",
        "{\"theme_id\":\"1\"}",
        "[{\"theme_id\":\"8\",\"theme_image\":\"a\",\"animation_preview_file\":\"p\",\"animation_preview_file_name\":\"n\"},{\"theme_id\":\"9\",\"theme_image\":\"b\",\"animation_preview_file\":\"p\"}]",
        "[{\"theme_id\":\"8\",\"theme_image\":\"a\",\"animation_preview_file\":\"p\",\"animation_preview_file_name\":\"n\"},{\"theme_id\":null,\"theme_image\":\"b\",\"animation_preview_file\":\"p\",\"animation_preview_file_name\":\"n\"}]",
    };

    [Theory]
    [MemberData(nameof(MalformedPages))]
    public void A_malformed_page_throws_keeps_the_records_read_before_and_builds_no_cells(string page)
    {
        using var rig = new CatalogueRig();
        var reader = JsonReader.Instance!;
        reader.Processjson(CatalogueRig.Page(1, 6), 1);
        var before = CellNames;

        Assert.ThrowsAny<Exception>(() => reader.Processjson(page, 2));

        Assert.Equal(Enumerable.Range(1, 6).Select(i => i.ToString()), reader.PreviewList.Take(6).Select(p => p.Theme_Id));
        // The good record ahead of a broken one may stay in the list, so 6 or 7 records are
        // accepted. The cells must be unchanged either way.
        Assert.True(reader.PreviewList.Count <= 7);
        Assert.Equal(before, CellNames);
    }

    [Fact]
    public void A_category_list_without_data_throws_and_keeps_the_old_categories()
    {
        using var rig = new CatalogueRig();
        var reader = JsonReader.Instance!;
        reader.ProcessTextjson("{\"data\":[{\"application_id\":\"99\",\"id\":\"1\",\"category_name\":\"Love\"}]}");
        // Valid JSON without "data" must fail before the old list is given up.
        Assert.ThrowsAny<JsonException>(() => reader.ProcessTextjson("{\"items\":[]}"));
        Assert.Single(reader.CategoryTextList);
    }

    [Fact]
    public void The_fetch_reads_the_page_with_addresses_made_absolute_and_makes_the_tabs_with_the_shown_one_selected()
    {
        using var rig = new CatalogueRig();
        var reader = JsonReader.Instance!;
        // Category "2" is the one being shown, which is why the second of the three tabs is
        // expected to be selected below.
        reader.DownLoadData("99", "2", 1);
        reader.LoadTextCategory();
        rig.T.Runtime.RunFrames(3);

        Assert.Equal(("99", "2", 1), (reader.APPID, reader.CATEGORYID, reader.PAGEID));
        Assert.Equal(new Uri(rig.Root).AbsoluteUri + "/previews/pictures/t1.png", reader.PreviewList[0].Theme_URL);
        Assert.Equal(new Uri(rig.Root).AbsoluteUri + "/previews/bundles", reader.PreviewList[0].Preview_URL);
        // Only children with a CategoryItem are tabs; anything else under this parent is left out.
        var tabs = ContentCreater.Instance!.Parent2!.Owner.Children.Where(c => c.GetComponent<CategoryItem>() != null).ToList();
        Assert.Equal(["Category1", "Category2", "Category3"], tabs.Select(t => t.Name));
        Assert.Equal(["Love", "Birthday", "Travel"], tabs.Select(t => t.GetComponent<CategoryItem>()!.CategoryName!.Content));
        var selected = tabs.Select(t => t.GetComponent<Quirelle.Engine.UI.Image>()!.Sprite?.Name).ToList();
        Assert.Equal(["tab-unselected.png", "tab-selected.png", "tab-unselected.png"], selected);
    }

    /// <summary>
    /// The first three feeds break a limit on the number of entries, the last two the limit on
    /// bytes. The first words choose the kind of feed, and a number at the end sets how many
    /// entries it gets.
    /// </summary>
    public static TheoryData<string, string> FeedsPastTheirLimits() => new()
    {
        { "page", "the page lists 5000 themes, more than the 60 it may" },
        { "category list", "the category list lists 5000 categories, more than the 100 it may" },
        { "descriptor", "the descriptor lists 1000 records, more than the 16 it may" },
        { "page of 20000", "is larger than the limit of 1048576 bytes" },
        { "category list of 100000", "is larger than the limit of 1048576 bytes" },
    };

    /// <summary>
    /// A feed from a server that lists far more than a catalogue holds (each theme a cell with a
    /// picture and a preview, each category a tab) is refused whole, at once, with one line,
    /// and the menu takes a good feed afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(FeedsPastTheirLimits))]
    public void A_feed_past_its_limit_is_refused_with_one_line_at_once(string feed, string message)
    {
        using var rig = new CatalogueRig();
        var reader = JsonReader.Instance!;
        string Category(int i) => $"{{\"application_id\":\"99\",\"id\":\"{i}\",\"category_name\":\"C{i}\"}}";
        // The last word is the count if it starts with a digit: "page of 20000" gives 20000, plain
        // "page" gives 5000. The descriptor feed ignores this and always has 1000 records.
        var count = int.Parse(feed.Split(' ')[^1] is var n && char.IsDigit(n[0]) ? n : "5000");
        if (feed.StartsWith("page")) rig.Write("feeds/99/1/1.json", CatalogueRig.Page(1, count));
        else if (feed.StartsWith("category list")) rig.Write("feeds/categories.json", "{\"data\":[" + string.Join(",", Enumerable.Range(1, count).Select(Category)) + "]}");
        else rig.Write("themes/99/1/1.json", "[" + string.Join(",", Enumerable.Repeat(CatalogueRig.Descriptor("3D")[1..^1], 1000)) + "]");
        // Lines logged while the rig was set up are skipped later, so that only what this feed
        // caused is counted.
        var before = rig.T.Log.Lines.Count;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (feed.StartsWith("category list")) reader.LoadTextCategory();
        else if (feed == "descriptor") ContentCreater.Instance!.LoadAnimation("99", "1", "1");
        else reader.DownLoadData("99", "1", 1);
        rig.T.Runtime.RunFrames(3);
        clock.Stop();

        var said = rig.T.Lines.Skip(before).Where(l => l.Contains("not loaded") || l.Contains("unreadable")).ToList();
        Assert.Contains(message, Assert.Single(said));
        // Read whole, such feeds took from half a minute to many minutes; refused, they take milliseconds.
        // The bound is loose so that a machine under load does not fail it.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        // Refused whole means that not even the entries within the limit are kept, and no heading
        // is placed.
        Assert.Empty(reader.PreviewList);
        Assert.Empty(reader.CategoryTextList);
        Assert.Empty(CellNames);

        // Still usable: a feed within the limits is taken.
        reader.Processjson(CatalogueRig.Page(1, 6), 1);
        Assert.Equal(7, CellNames.Length);
    }

    [Fact]
    public void Pages_that_would_bring_a_category_past_its_limit_are_refused()
    {
        using var rig = new CatalogueRig();
        var reader = JsonReader.Instance!;
        // Ten pages of 60, with ids starting at 1, 61, 121 and so on, fill the category to exactly
        // 600, which is still allowed.
        for (var p = 0; p < CatalogueLimits.ThemesPerCategory / 60; p++) reader.Processjson(CatalogueRig.Page(60 * p + 1, 60), p + 1);
        var e = Assert.ThrowsAny<JsonException>(() => reader.Processjson(CatalogueRig.Page(1000, 1), 11));
        Assert.Equal("the page would bring the category to 601 themes, more than the 600 it may", e.Message);
        // The one theme too many is not added: unlike a malformed page, a page over the limit
        // leaves no record behind.
        Assert.Equal(CatalogueLimits.ThemesPerCategory, reader.PreviewList.Count);
    }
}
