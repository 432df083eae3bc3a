/*
 * Checks one cell of the theme grid: how it is filled from its record, what choosing the theme
 * does, and how its preview is played. Choosing reads the theme's descriptor, stores its values in
 * StackManager and asks the host for photos with an ImageSelection call. The preview button loads
 * the cell's bundle and puts its object into the shared preview area, where UserData remembers it
 * so that the next one can replace it. Loading takes several frames, so tests run frames between a
 * press and its checks.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Tests.Catalogue;

public class PreviewCellTests
{
    /// <summary>
    /// The index counts from 1 and must lie on page one, so 1 to 6. Calls is cleared after the page
    /// has loaded, which leaves only the calls the cell makes.
    /// </summary>
    private static PreviewManager Cell(CatalogueRig rig, int index = 1)
    {
        JsonReader.Instance!.DownLoadData("99", "1", 1);
        rig.T.Runtime.RunFrames(3);
        rig.T.Host!.Calls.Clear();
        return ContentCreater.Instance!.Parent!.Owner.FindChild("Preview" + index)!.GetComponent<PreviewManager>()!;
    }

    /// <summary>
    /// A plain path and a file address, each with and without the last slash, must all come to
    /// /data/previews/hearts.bundle.
    /// </summary>
    [Theory]
    [InlineData("/data/previews", "hearts.bundle")]
    [InlineData("/data/previews/", "hearts.bundle")]
    [InlineData("file:///data/previews", "hearts.bundle")]
    [InlineData("file:///data/previews/", "hearts.bundle")]
    public void A_preview_folder_with_or_without_a_trailing_separator_gives_the_same_file(string folder, string name) =>
        Assert.Equal(Path.Combine("/data/previews", "hearts.bundle"), PreviewManagerBase.PreviewPath(folder, name));

    [Fact]
    public void A_cell_is_filled_from_its_record_shows_its_picture_and_keeps_it_on_disk_only_when_fetched_from_afar()
    {
        using var rig = new CatalogueRig();
        var cell = Cell(rig, 2);
        Assert.Equal(("2", "99", "1", "cell.bundle"), (cell.ID, cell.AppID, cell.CategoryID, cell.PreviewName));
        Assert.Equal("t2.png", cell.PreviewPhoto!.Sprite!.Name);
        Assert.Equal("Photo", cell.PreviewPhoto.Owner.Name);
        Assert.Null(ContentCreater.Instance!.Parent!.Owner.FindChild("Preview2")!.GetComponent<PreviewManagerVexa>());
        // The rig's pictures come from a file address, so nothing may be written to the cache
        // folder.
        Assert.False(Directory.Exists(Path.Combine(rig.T.DataDir, PictureCache.FolderName)));
    }

    /// <summary>
    /// The last number of the request is 100 only for the exact text "Slide"; the lower-case
    /// "slide" shows that the comparison minds case and falls to 50 like any other type.
    /// </summary>
    [Theory]
    [InlineData("Slide", 100)]
    [InlineData("3D", 50)]
    [InlineData("slide", 50)]
    public void Choosing_a_theme_reads_its_descriptor_stores_the_theme_and_asks_for_photos(string videoType, int last)
    {
        using var rig = new CatalogueRig(videoType: videoType);
        var cell = Cell(rig);
        cell.Animation!.Press();
        rig.T.Runtime.RunFrames(3);

        // Paths in a descriptor are relative to the themes folder, so songs/hearts.mp3 becomes
        // root/themes/songs/hearts.mp3.
        var root = new Uri(rig.Root).AbsoluteUri;
        var store = StackManager.Instance!;
        Assert.Equal((root + "/themes/bundles/hearts.bundle", "Hearts"), (store.AnimationURl, store.PrefabName));
        Assert.Equal(("720", "1280", videoType, "5"), (store.ImageWidth, store.ImageHight, store.VideoType, store.NoOfImage));
        Assert.Equal((root + "/themes/songs/hearts.mp3", "hearts"), (store.AudioURL, store.AudioName));
        Assert.Equal([$"- ImageSelection 720 | 1280 | 5 | {root}/themes/songs/hearts.mp3 | hearts | {last}"], rig.T.Host!.Calls);
        Assert.Equal(videoType, cell.VideoType);
    }

    [Fact]
    public void A_size_that_is_not_a_number_makes_no_photo_request_and_no_log_line()
    {
        using var rig = new CatalogueRig();
        var cell = Cell(rig);
        rig.T.Log.Clear();
        cell.Processjson(CatalogueRig.Descriptor("3D", width: "wide"));
        Assert.Empty(rig.T.Host!.Calls);
        Assert.Empty(rig.T.Lines);
        // The texts are stored before the size is parsed, so the store keeps "wide" although no
        // request follows.
        Assert.Equal("wide", StackManager.Instance!.ImageWidth);
    }

    [Fact]
    public void Two_taps_on_choose_start_two_descriptor_fetches_with_two_indicators()
    {
        using var rig = new CatalogueRig();
        var cell = Cell(rig);
        // Both presses fall in the same frame, before either fetch can finish. Nothing locks the
        // button, so each press makes its own request, and both indicators are still there
        // afterwards.
        cell.Animation!.Press();
        cell.Animation.Press();
        rig.T.Runtime.RunFrames(3);
        Assert.Equal(2, rig.T.Host!.Calls.Count(c => c.StartsWith("- ImageSelection")));
        Assert.Equal(2, ContentCreater.Instance!.Parent1!.Owner.Children.Count(c => c.Name == LoadingIndicator.ObjectName));
    }

    [Fact]
    public void A_malformed_descriptor_stores_the_keys_read_before_the_fault_and_asks_for_nothing()
    {
        using var rig = new CatalogueRig();
        var cell = Cell(rig);
        // Values are stored one by one as they are read: the null video_type throws after the
        // first two keys, which therefore stay in the store. Anyone who changes the order of
        // reading changes this result.
        Assert.ThrowsAny<Exception>(() => cell.Processjson("[{\"animation_file\":\"a.bundle\",\"animation_file_name\":\"A\",\"video_type\":null}]"));
        Assert.Equal(("a.bundle", "A"), (StackManager.Instance!.AnimationURl, StackManager.Instance.PrefabName));
        Assert.Null(StackManager.Instance.VideoType);
        Assert.Empty(rig.T.Host!.Calls);
    }

    [Fact]
    public void The_preview_button_hides_itself_and_plays_the_preview_bundle_in_the_preview_area()
    {
        using var rig = new CatalogueRig();
        var cell = Cell(rig);
        cell.See!.Press();
        rig.T.Runtime.RunFrames(4);

        Assert.False(cell.See.Owner.ActiveSelf);
        var area = ContentCreater.Instance!.Parent1!.Owner;
        Assert.Contains(area.Children, c => c.Name == "CellPreview");
        // This reference is what lets a later preview or another category remove the object.
        Assert.Equal("CellPreview", UserData.Instance!.PreviousPreview!.Name);
        Assert.Null(cell.Owner.FindChild(LoadingIndicator.ObjectName));
    }

    [Fact]
    public void A_second_preview_takes_the_place_of_the_first_and_another_category_takes_it_away()
    {
        using var rig = new CatalogueRig();
        var area = ContentCreater.Instance!.Parent1!.Owner;
        // See belongs to the cell, while the preview goes to the shared area; that is why a
        // preview from cell 2 must push out the one from cell 1.
        Cell(rig, 1).See!.Press();
        rig.T.Runtime.RunFrames(4);
        ContentCreater.Instance.Parent!.Owner.FindChild("Preview2")!.GetComponent<PreviewManager>()!.See!.Press();
        rig.T.Runtime.RunFrames(4);
        Assert.Equal(["CellPreview"], area.Children.Select(c => c.Name));

        // A tab tap: its indicator shows in the preview area, the answer clears the preview but not the indicator.
        var tab = rig.T.Runtime.CreateObject("Category2");
        // The tab is made by hand, and its object name is the address Send uses below. Its
        // category is 1, so the answer has a page to load.
        tab.SetParent(ContentCreater.Instance.Parent2!.Owner);
        var item = tab.AddComponent<CategoryItem>();
        item.App_ID = "99";
        item.Category_ID = "1";
        StackManager.Instance!.CreateLoading(ContentCreater.Instance.Parent1, LoadingIndicator.ScreenLoading);
        // One frame only: the preview is already cleared, but the page has not yet arrived to take
        // the indicator away.
        rig.T.Send("Category2", nameof(CategoryItem.ResponceOfInternetCategory), "ok", frames: 1);
        Assert.Equal([LoadingIndicator.ObjectName], area.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_preview_bundle_that_cannot_be_opened_logs_it_and_leaves_the_button_hidden()
    {
        using var rig = new CatalogueRig();
        var cell = Cell(rig);
        // Replaces the name taken from the record with a file that the catalogue lacks, so the
        // fetch starts as usual and fails on opening.
        cell.PreviewName = "missing.bundle";
        rig.T.Log.Clear();
        cell.DefaultPreviewPlay();
        rig.T.Runtime.RunFrames(3);
        Assert.Single(rig.T.Lines, l => l.StartsWith("Failed to load AssetBundle!"));
        Assert.False(cell.See!.Owner.ActiveSelf);
        // On failure the cell keeps its indicator and its hidden button, and no preview is
        // recorded.
        Assert.NotNull(cell.Owner.FindChild(LoadingIndicator.ObjectName));
        Assert.Null(UserData.Instance!.PreviousPreview);
    }
}
