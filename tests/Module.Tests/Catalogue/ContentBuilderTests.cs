/*
 * Tests how ContentCreater and ContentCreaterVexa turn host messages into catalogue requests, grid
 * cells and stored choices. Each test builds its own CatalogueRig, sends a message or calls the
 * builder, lets frames run, and then reads the static Instance objects, the scene tree or the
 * recorded host calls. The rig must exist before any Instance is read, because loading its scene
 * is what puts them in place.
 */
using Quirelle.Engine.HostBridge;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Catalogue;

public class ContentBuilderTests
{
    [Fact]
    public void The_host_s_first_load_shows_page_one_with_the_tabs_and_takes_the_indicator_away_when_it_has_come()
    {
        using var rig = new CatalogueRig();
        var builder = ContentCreater.Instance!;
        // The exact list of ids 1 to 6 expected below fails if this entry survives, so it shows
        // that page one replaces the list instead of adding to it.
        JsonReader.Instance!.PreviewList.Add(new JsonReaderBase.Preview { Theme_Id = "stale" });
        rig.T.Runtime.Host.PostMessage(nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), "1");
        // After one frame the page is still on its way, so the indicator can be seen under
        // Parent2; three more frames bring the cells and remove it.
        rig.T.Runtime.Step();
        Assert.Same(builder.Parent2!.Owner, StackManager.Instance!.Loading!.Parent);
        rig.T.Runtime.RunFrames(3);

        var reader = JsonReader.Instance;
        Assert.Equal(("99", "1", 1), (reader.APPID, reader.CATEGORYID, reader.PAGEID));
        Assert.Equal(Enumerable.Range(1, 6).Select(i => i.ToString()), reader.PreviewList.Select(p => p.Theme_Id));
        // Six cells plus the one child the grid holds besides them.
        Assert.Equal(7, builder.Parent!.Owner.Children.Count);
        Assert.Equal(3, builder.Parent2.Owner.Children.Count(c => c.GetComponent<CategoryItem>() != null));
        Assert.Null(rig.T.Runtime.Find(LoadingIndicator.ObjectName));
    }

    [Fact]
    public void The_Vexa_builder_fills_its_grid_with_Vexa_cells_and_shows_the_indicator_in_the_preview_area()
    {
        using var rig = new CatalogueRig(vexa: true);
        var builder = ContentCreaterVexa.Instance!;
        rig.T.Runtime.Host.PostMessage(nameof(ContentCreaterVexa), nameof(ContentCreaterVexa.ResponceFromAndroid), "1");
        rig.T.Runtime.Step();
        Assert.Same(builder.Parent1!.Owner, StackManagerVexa.Instance!.Loading!.Parent);
        rig.T.Runtime.RunFrames(3);

        // The grid's first child is not a theme cell, so it is skipped before counting.
        var cells = builder.Parent!.Owner.Children.Skip(1).ToList();
        Assert.Equal(6, cells.Count);
        Assert.All(cells, c => Assert.NotNull(c.GetComponent<PreviewManagerVexa>()));
        Assert.All(cells, c => Assert.Null(c.GetComponent<PreviewManager>()));
        Assert.Equal(6, JsonReaderVexa.Instance!.PreviewList.Count);
        Assert.Equal(3, GridManagerVexa.Instance!.ColumnCount);
    }

    [Fact]
    public void A_direct_choice_fetches_that_theme_of_that_category_for_the_host_s_application()
    {
        using var rig = new CatalogueRig();
        // The message "5_12" means category 5, theme 12. The rig writes nothing for category 5,
        // and the count of 3 differs from the default 5, so the expected call can come from this
        // file alone.
        rig.Write("themes/99/5/12.json", CatalogueRig.Descriptor("Slide", count: "3"));
        // Drops calls recorded while the scene was loading, since the list below is compared as a
        // whole.
        rig.T.Host!.Calls.Clear();
        rig.T.Send(nameof(ContentCreater), nameof(ContentCreater.DirectMakeAnimation), "5_12");

        // The descriptor's relative song path is resolved under the catalogue's themes folder.
        Assert.Equal(["- ImageSelection 720 | 1280 | 3 | " + new Uri(rig.Root).AbsoluteUri + "/themes/songs/hearts.mp3 | hearts | 100"], rig.T.Host!.Calls);
        Assert.Equal("Slide", ContentCreater.Instance!.VideoType);
    }

    [Fact]
    public void A_direct_choice_without_an_underscore_shows_the_indicator_and_starts_nothing()
    {
        using var rig = new CatalogueRig();
        rig.T.Log.Clear();
        rig.T.Host!.Calls.Clear();
        rig.T.Send(nameof(ContentCreater), nameof(ContentCreater.DirectMakeAnimation), "512");
        Assert.Empty(rig.T.Host!.Calls);
        Assert.Empty(rig.T.Lines);
        Assert.NotNull(rig.T.Runtime.Find(LoadingIndicator.ObjectName));
    }

    [Fact]
    public void The_user_s_photo_paths_are_stored_in_order()
    {
        using var rig = new CatalogueRig();
        // Starts as true so that the false below is the message's doing.
        StackManager.Instance!.IsExported = true;
        rig.T.Send(nameof(ContentCreater), nameof(ContentCreater._SpritePathString), "/photos/a.jpg?/photos/b.jpg");
        Assert.Equal(["/photos/a.jpg", "/photos/b.jpg"], StackManager.Instance.Card_splitPath!);
        Assert.False(StackManager.Instance.IsExported);
    }

    [Fact]
    public void Reset_forgets_the_catalogue_lists_but_keeps_the_cells()
    {
        using var rig = new CatalogueRig();
        // Two themes give two entries and two cells; the text entry is added by hand so that both
        // lists have something to lose.
        JsonReader.Instance!.Processjson(CatalogueRig.Page(1, 2), 1);
        JsonReader.Instance.CategoryTextList.Add(new JsonReaderBase.CategoryText());
        ContentCreater.Instance!.ResetData();
        // A frame runs before the count, so that cells removed with a delay would be noticed.
        // Three children are the grid's own one and the two cells.
        rig.T.Runtime.Step();
        Assert.Empty(JsonReader.Instance.PreviewList);
        Assert.Empty(JsonReader.Instance.CategoryTextList);
        Assert.Equal(3, ContentCreater.Instance.Parent!.Owner.Children.Count);
    }
}
