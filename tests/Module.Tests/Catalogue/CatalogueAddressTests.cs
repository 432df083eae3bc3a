/*
 * Checks how the catalogue's base addresses are chosen and joined, where a cached picture lands on
 * disk, and when the scroll view counts as dragged. CatalogueBases.From derives each base that is
 * not given from the home address, and a missing or "Default" home leads to the EmbeddedCatalogue
 * service, which must be registered first. Resolve then joins relative addresses to a base.
 */
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;

namespace Quirelle.Module.Tests.Catalogue;

public class CatalogueAddressTests
{
    /// <summary>
    /// A null, empty or "Default" value counts as not given. A trailing slash on the home is
    /// dropped before joining, and a theme base of its own leaves the feeds address under the home.
    /// </summary>
    [Theory]
    [InlineData(null, null, "file:///c/feeds/categories.json", "file:///c/themes/99/1/7.json")]
    [InlineData("Default", "", "file:///c/feeds/categories.json", "file:///c/themes/99/1/7.json")]
    [InlineData("http://127.0.0.1:8080/", null, "http://127.0.0.1:8080/feeds/categories.json", "http://127.0.0.1:8080/themes/99/1/7.json")]
    [InlineData("http://h/cat", "https://cdn/descriptors", "http://h/cat/feeds/categories.json", "https://cdn/descriptors/99/1/7.json")]
    public void Home_is_the_root_and_each_base_not_given_is_its_folder(string? home, string? theme, string categories, string descriptor)
    {
        using var t = new ModuleTestEngine(withHost: false);
        t.Runtime.SetService(new EmbeddedCatalogue("file:///c"));
        var bases = CatalogueBases.From(t.Runtime, home, null, theme, null);
        Assert.Equal(categories, bases.CategoryList);
        Assert.Equal(descriptor, bases.Descriptor("99", "1", "7"));
    }

    [Fact]
    public void Values_the_store_has_not_read_yet_come_from_the_remote_configuration()
    {
        using var t = new ModuleTestEngine(withHost: false, remoteConfig: new Dictionary<string, string> { ["Home"] = "http://h", ["Preview"] = "Default" });
        // Empty strings stand for values not read yet, so Home comes from the configuration. Its
        // "Default" for Preview counts as not given, which yields the previews folder under that
        // home.
        var bases = CatalogueBases.From(t.Runtime, "", "", "", "");
        Assert.Equal(("http://h", "http://h/feeds", "http://h/previews"), (bases.Home, bases.Category, bases.Preview));
        // Once the store holds "Default" (read, and not in the configuration), the embedded catalogue serves.
        t.Runtime.SetService(new EmbeddedCatalogue("file:///c"));
        Assert.Equal("file:///c", CatalogueBases.From(t.Runtime, "Default", "Default", "Default", "Default").Home);
    }

    [Theory]
    [InlineData("pictures/a.png", "http://h/previews/pictures/a.png")]
    [InlineData("http://other/a.png", "http://other/a.png")]
    [InlineData("file:///data/a.png", "file:///data/a.png")]
    [InlineData("/data/a.png", "/data/a.png")]
    [InlineData("", "")]
    public void Relative_addresses_are_made_absolute_against_their_base_and_absolute_ones_stand(string address, string resolved) =>
        Assert.Equal(resolved, CatalogueBases.Resolve("http://h/previews/", address));

    /// <summary>
    /// Percent-decoded, the first address ends in "..", the second holds a backslash, and the third
    /// has no file name at all.
    /// </summary>
    [Theory]
    [InlineData("http://h/p/%2e%2e")]
    [InlineData("http://h/p/a%5Cb.png")]
    [InlineData("http://h/")]
    public void A_cached_picture_stays_in_its_own_folder_whatever_its_address_says(string address)
    {
        using var t = new ModuleTestEngine(withHost: false);
        var path = PictureCache.PathOf(t.Runtime, address);
        var folder = Path.Combine(t.DataDir, PictureCache.FolderName);
        // GetFullPath resolves any ".." first, so a path that climbed out would show. Stripping
        // the file and then its subfolder must lead back to the cache folder.
        Assert.Equal(folder, Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(path))));
    }

    [Fact]
    public void The_scroll_view_says_whether_it_is_being_dragged()
    {
        using var rig = new CatalogueRig();
        var scroll = (ColorScrollRect)GridManager.Instance!.Scroll!;
        var e = new PointerEvent();
        // The flag rises at the press, before a drag has begun, and stays up until OnEndDrag.
        scroll.OnInitializePotentialDrag(e);
        Assert.True(scroll.Dragging);
        scroll.OnBeginDrag(e);
        scroll.OnDrag(e);
        Assert.True(scroll.Dragging);
        scroll.OnEndDrag(e);
        Assert.False(scroll.Dragging);
    }
}
