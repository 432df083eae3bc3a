/*
 * Builds catalogues with the catalogue builder, from the program's real content and from small
 * temporary content folders, and reads back the feeds, descriptors and bundles that land on disk.
 * The tests on made-up sources all follow one path: create a Content, write its categories list,
 * add theme folders whose entry text comes from Entry, build, then open the JSON by path. Feed
 * pages are read from feeds/99/category/page.json and descriptors from themes/99/category/id.json.
 * The last test goes through EnsureBuilt instead, and tells from file times and record counts
 * whether a rebuild happened.
 */
using System.Text.Json;
using Quirelle.App;
using Quirelle.App.Catalogue;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;

namespace Quirelle.Host.Tests.Catalogue;

public class CatalogueBuilderTests
{
    /// <summary>
    /// The document is not disposed here, because the returned element reads from it and would
    /// throw once it was gone.
    /// </summary>
    private static JsonElement Json(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    /// <summary>A content folder: the real fonts and demo song, a small categories list and theme folders.</summary>
    private sealed class Content : IDisposable
    {
        public Content()
        {
            Dir = Directory.CreateTempSubdirectory("quirelle-content-").FullName;
            Directory.CreateDirectory(Path.Combine(Dir, "demo", "songs"));
            // The song has to be present, since the descriptor of a theme without a song of its
            // own is expected to point at songs/demo-song.mp3.
            File.Copy(Path.Combine(ContentPaths.DemoDir, "songs", "demo-song.mp3"), Path.Combine(Dir, "demo", "songs", "demo-song.mp3"));
            // This call also creates the themes folder, which Categories needs before it can write
            // its list there. The theme itself supplies the bundle for listed names that have no
            // folder.
            Theme("Placeholder");
        }

        public string Dir { get; }
        public string Themes => Path.Combine(Dir, "themes");

        /// <summary>
        /// A second call overwrites the list, which is how the rebuild test changes a source.
        /// </summary>
        public void Categories(string json) => File.WriteAllText(Path.Combine(Themes, "categories.json"), json);

        /// <summary>
        /// Writes the least a theme needs: a manifest that names one object, and that object's own
        /// JSON. With no entry text the theme declares no category, so it does not show up in a
        /// feed by itself, as Placeholder does not.
        /// </summary>
        public string Theme(string name, string? entry = null)
        {
            var folder = Directory.CreateDirectory(Path.Combine(Themes, name)).FullName;
            // Doubled braces stand for literal ones, so "Hearts" gives
            // {"format":1,"name":"Hearts","objects":{"Hearts":"Hearts.json"}}.
            File.WriteAllText(Path.Combine(folder, "manifest.json"), $"{{\"format\":1,\"name\":\"{name}\",\"objects\":{{\"{name}\":\"{name}.json\"}}}}");
            File.WriteAllText(Path.Combine(folder, name + ".json"), $"{{\"objects\":[{{\"name\":\"{name}\",\"rect\":{{}}}}]}}");
            if (entry != null) File.WriteAllText(Path.Combine(folder, CatalogueSources.EntryFile), entry);
            return folder;
        }

        public void Dispose()
        {
            // A folder that cannot be removed because of an IO error is left behind, so that
            // cleaning up does not fail a test that passed.
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The category goes into the text as raw JSON, so the caller brings the quotes or brackets:
    /// "1" in quotes for one category, ["1","2"] for two. A null order leaves the property out
    /// altogether.
    /// </summary>
    private static string Entry(string category, int? order = null) =>
        $"{{\"category\":{category}{(order is { } o ? ",\"order\":" + o : "")},\"video_type\":\"3D\",\"number_of_image\":6,\"image_width\":720,\"image_height\":1280}}";

    [Fact]
    public void The_program_s_catalogue_has_its_categories_and_pages_its_largest_category_to_page_three()
    {
        var output = Directory.CreateTempSubdirectory("quirelle-catalogue-").FullName;
        using var t = new TestRuntime();
        try
        {
            CatalogueBuilder.Build(ContentPaths.ContentDir, Path.Combine(output, "c"));
            var root = Path.Combine(output, "c");
            var categories = Json(Path.Combine(root, "feeds", "categories.json")).GetProperty("data");
            Assert.True(categories.GetArrayLength() >= 3);
            // One file is one page, so the number of files in a category's feed folder is its page
            // count.
            var counts = categories.EnumerateArray().Select(c => Directory.GetFiles(Path.Combine(root, "feeds", "99", c.GetProperty("id").GetString()!)).Length).ToList();
            Assert.Contains(counts, pages => pages >= 4);   // three pages of themes and the empty end page

            var first = categories[0].GetProperty("id").GetString()!;
            // Follows each record on the first page of the first category to the files it names,
            // because a broken link would otherwise show only when a user taps the cell.
            foreach (var record in Json(Path.Combine(root, "feeds", "99", first, "1.json")).EnumerateArray())
            {
                Assert.True(File.Exists(Path.Combine(root, "previews", record.GetProperty("theme_image").GetString()!)));
                var preview = Path.Combine(root, "previews", record.GetProperty("animation_preview_file").GetString()!, record.GetProperty("animation_preview_file_name").GetString()!);
                // Opening the bundle checks that it can be read and holds the expected object,
                // which a test for the file alone would not.
                using (var bundle = t.Runtime.Bundles.OpenFile(preview)) Assert.True(bundle.HasObject("Name"));
                // A descriptor file is an array, and its first element carries the data. Its file
                // and song paths are relative to the themes folder.
                var descriptor = Json(Path.Combine(root, "themes", "99", first, record.GetProperty("theme_id").GetString()! + ".json"))[0];
                Assert.True(File.Exists(Path.Combine(root, "themes", descriptor.GetProperty("animation_file").GetString()!)));
                Assert.True(File.Exists(Path.Combine(root, "themes", descriptor.GetProperty("animation_sound_file").GetString()!)));
            }
        }
        finally { Directory.Delete(output, true); }
    }

    /// <summary>
    /// Category 1 lists Roses, which has no folder, and Hearts, which has one. Late and Early only
    /// declare the category in their entries, so they follow the listed names, with Early's order
    /// of 1 putting it before Late, which has none. Hearts is both listed and declared, yet appears
    /// once.
    /// </summary>
    [Fact]
    public void Listed_names_come_first_as_themes_or_placeholders_then_the_themes_that_declare_the_category_by_order()
    {
        using var content = new Content();
        content.Categories("{\"categories\":[{\"id\":\"1\",\"name\":\"Love\",\"themes\":[\"Roses\",\"Hearts\"]},{\"id\":\"2\",\"name\":\"Fun\"}]}");
        content.Theme("Hearts", Entry("\"1\""));
        content.Theme("Late", Entry("[\"1\",\"2\"]"));
        content.Theme("Early", Entry("\"1\"", order: 1));
        var out1 = Path.Combine(content.Dir, "out1");
        CatalogueBuilder.Build(content.Dir, out1);

        var page = Json(Path.Combine(out1, "feeds", "99", "1", "1.json"));
        Assert.Equal(["Roses", "Hearts", "Early", "Late"], page.EnumerateArray().Select(r => r.GetProperty("theme_name").GetString()));
        // Ids are positions within the category, counted from 1, so Hearts as the second record
        // has its descriptor in 2.json.
        Assert.Equal(["1", "2", "3", "4"], page.EnumerateArray().Select(r => r.GetProperty("theme_id").GetString()));
        // Roses keeps its own name in the feed but borrows the placeholder's bundle.
        Assert.Equal("Placeholder.bundle", page[0].GetProperty("animation_preview_file_name").GetString());
        Assert.Equal("Hearts.bundle", page[1].GetProperty("animation_preview_file_name").GetString());
        // Four themes fit on one page, and the empty page after it marks the end.
        Assert.Equal(0, Json(Path.Combine(out1, "feeds", "99", "1", "2.json")).GetArrayLength());
        var hearts = Json(Path.Combine(out1, "themes", "99", "1", "2.json"))[0];
        // The image count was written as the number 6 in the entry and comes out as the string
        // "6".
        Assert.Equal(("bundles/Hearts.bundle", "Hearts", "3D", "6"), (hearts.GetProperty("animation_file").GetString(),
            hearts.GetProperty("animation_file_name").GetString(), hearts.GetProperty("video_type").GetString(), hearts.GetProperty("number_of_image").GetString()));
        Assert.Equal("songs/demo-song.mp3", hearts.GetProperty("animation_sound_file").GetString());
        // Only Late declares category 2, and that category lists no names.
        Assert.Equal(["Late"], Json(Path.Combine(out1, "feeds", "99", "2", "1.json")).EnumerateArray().Select(r => r.GetProperty("theme_name").GetString()));

        // The same sources give the same bytes.
        var out2 = Path.Combine(content.Dir, "out2");
        CatalogueBuilder.Build(content.Dir, out2);
        // Comparing the sorted relative paths first catches a missing or extra file, which the
        // byte comparison over the first build's files could not do alone.
        var files = Directory.GetFiles(out1, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(out1, f)).Order().ToList();
        Assert.Equal(files, Directory.GetFiles(out2, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(out2, f)).Order());
        // The path is passed as the message, so a failure says which file differs.
        foreach (var f in files) Assert.True(File.ReadAllBytes(Path.Combine(out1, f)).SequenceEqual(File.ReadAllBytes(Path.Combine(out2, f))), f);
    }

    /// <summary>
    /// The cases are an id that is a path, an id given twice, a listed name with a space, a theme
    /// that declares a category the list lacks, and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"categories\":[{\"id\":\"../x\",\"name\":\"Bad\"}]}", "must be letters, digits")]
    [InlineData("{\"categories\":[{\"id\":\"1\",\"name\":\"A\"},{\"id\":\"1\",\"name\":\"B\"}]}", "used twice")]
    [InlineData("{\"categories\":[{\"id\":\"1\",\"name\":\"A\",\"themes\":[\"a b\"]}]}", "must be letters, digits")]
    [InlineData("{\"categories\":[{\"id\":\"2\",\"name\":\"A\"}]}", "category '1' is not in")]
    [InlineData("[1]", "'categories' must be an array")]
    public void Sources_that_would_make_a_wrong_catalogue_are_refused_with_the_file_named(string categories, string problem)
    {
        using var content = new Content();
        content.Categories(categories);
        // Hearts declares category 1. In the fourth case the list has only category 2, and that
        // mismatch is what the build refuses.
        content.Theme("Hearts", Entry("\"1\""));
        var e = Assert.Throws<CatalogueBuildException>(() => CatalogueBuilder.Build(content.Dir, Path.Combine(content.Dir, "out")));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_theme_picture_outside_its_folder_is_refused()
    {
        using var content = new Content();
        content.Categories("{\"categories\":[{\"id\":\"1\",\"name\":\"A\"}]}");
        // From themes/Hearts the path climbs to demo/songs/demo-song.mp3, a file that exists. The
        // refusal is therefore about where the picture lies, not about a missing file.
        content.Theme("Hearts", "{\"category\":\"1\",\"picture\":\"../../demo/songs/demo-song.mp3\",\"video_type\":\"3D\",\"number_of_image\":1,\"image_width\":1,\"image_height\":1}");
        var e = Assert.Throws<CatalogueBuildException>(() => CatalogueBuilder.Build(content.Dir, Path.Combine(content.Dir, "out")));
        Assert.Contains("inside the theme folder", e.Message);
    }

    [Fact]
    public void The_catalogue_is_rebuilt_on_first_use_and_after_a_source_changed_only()
    {
        using var content = new Content();
        content.Categories("{\"categories\":[{\"id\":\"1\",\"name\":\"A\",\"themes\":[\"One\"]}]}");
        var folder = CatalogueBuilder.EnsureBuilt(content.Dir);
        var page = Path.Combine(folder, "feeds", "99", "1", "1.json");
        var stamp = File.GetLastWriteTimeUtc(page);
        // Moving the time back an hour makes a rewrite visible however quickly the second call
        // follows.
        File.SetLastWriteTimeUtc(page, stamp.AddHours(-1));
        CatalogueBuilder.EnsureBuilt(content.Dir);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(page));   // untouched: nothing changed

        content.Categories("{\"categories\":[{\"id\":\"1\",\"name\":\"A\",\"themes\":[\"One\",\"Two\"]}]}");
        CatalogueBuilder.EnsureBuilt(content.Dir);
        // The same path is read again, so the rebuild has to replace the pages in the folder
        // returned by the first call.
        Assert.Equal(2, Json(page).GetArrayLength());
    }
}
