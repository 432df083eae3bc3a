/*
 * Turns theme sources into a folder of static JSON and bundles that a client can browse page by
 * page. EnsureBuilt compares a hash of the sources with the one stored in the finished folder and,
 * when they differ, takes a lock, runs Build into a temporary sibling folder and swaps that in.
 * Build packs the theme bundles first, then walks the categories: Cells fixes the order, each cell
 * gets a picture, a preview bundle, a song and a descriptor, and its record lands on a feed page.
 * Sets held during one Build keep shared songs and previews from being written twice.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quirelle.Engine.Bundles;

namespace Quirelle.App.Catalogue;

/// <summary>
/// Builds the catalogue folder (layout in docs/catalogue.md) from <c>content/themes/</c>: feeds,
/// descriptors, pictures, theme and preview bundles and songs. The same sources give the same
/// bytes. <see cref="EnsureBuilt"/> rebuilds only when the sources changed, one process at a time.
/// </summary>
public static class CatalogueBuilder
{
    /// <summary>
    /// Shapes the feed files but is not part of the hashed sources, so a new value reaches existing
    /// catalogues only if BuilderVersion changes too.
    /// </summary>
    public const int PageSize = 6;
    /// <summary>
    /// Lives inside the built folder, outside the paths that Fingerprint hashes, so writing it does
    /// not change the next hash.
    /// </summary>
    private const string FingerprintFile = ".sources";
    // Raised when the layout or the output of the builder changes, so old catalogues are rebuilt.
    private const string BuilderVersion = "3";

    // What a placeholder cell's descriptor asks for when the placeholder theme declares no entry
    // of its own: a slide theme of four portrait photos.
    private const string PlaceholderVideoType = "Slide";
    private const string PlaceholderPhotos = "4";

    /// <summary>
    /// Used for the JSON files and for the manifest inside preview bundles, so a change here alters
    /// the bytes of both.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The built-in catalogue of a content folder.</summary>
    public static string DefaultOutput(string contentDir) => Path.Combine(contentDir, "catalogue");

    /// <summary>Where a built catalogue keeps the bundle of the theme folder <paramref name="name"/>.</summary>
    public static string ThemeBundle(string catalogueDir, string name) => Path.Combine(catalogueDir, "themes", "bundles", name + ".bundle");

    /// <summary>Builds the catalogue into <paramref name="outDir"/> unless it is already built from the same sources; returns the folder.</summary>
    public static string EnsureBuilt(string contentDir, string? outDir = null)
    {
        outDir = Path.GetFullPath(outDir ?? DefaultOutput(contentDir));
        // Taken before the build: a source edited while Build runs leaves the older hash stored,
        // and the next call sees a difference and rebuilds.
        var fingerprint = Fingerprint(contentDir);
        // The usual case ends here without touching the lock; a missing or unreadable fingerprint
        // reads as null, which never matches.
        if (ReadFingerprint(outDir) == fingerprint) return outDir;
        Directory.CreateDirectory(Path.GetDirectoryName(outDir)!);
        // The lock file sits beside the folder, not in it, because the folder itself is deleted
        // and replaced below. It is held until the method returns, so the cleanup in the finally
        // block also runs under it.
        using var gate = Lock(outDir + ".lock");
        if (ReadFingerprint(outDir) == fingerprint) return outDir;   // another process built it meanwhile
        // A sibling of the target, so the final move is a rename within the same parent folder. A
        // leftover from an earlier process that had the same id is cleared first.
        var temp = outDir + ".building-" + Environment.ProcessId;
        if (Directory.Exists(temp)) Directory.Delete(temp, true);
        try
        {
            Build(contentDir, temp);
            // Written only after Build has returned, so a folder that carries a fingerprint was
            // built to the end.
            File.WriteAllText(Path.Combine(temp, FingerprintFile), fingerprint);
            // Directory.Move refuses an existing destination, so the old catalogue has to go
            // first. Until this point it stays in place, and a failing Build leaves it untouched.
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
            Directory.Move(temp, outDir);
        }
        finally
        {
            // After a successful move there is nothing left to delete; this removes the half-built
            // folder when something threw.
            if (Directory.Exists(temp)) Directory.Delete(temp, true);
        }
        return outDir;
    }

    /// <summary>Writes the whole catalogue into <paramref name="outDir"/> (which should be empty or absent).</summary>
    public static void Build(string contentDir, string outDir)
    {
        var themesDir = Path.Combine(contentDir, "themes");
        var sources = CatalogueSources.Read(themesDir);
        var fonts = Path.Combine(contentDir, "fonts");
        var app = sources.ApplicationId;
        var feeds = Path.Combine(outDir, "feeds");
        var themes = Path.Combine(outDir, "themes");
        var previews = Path.Combine(outDir, "previews");

        foreach (var name in sources.ThemeFolders)
            BundleBuilder.PackTo(Path.Combine(themesDir, name), ThemeBundle(outDir, name));

        var demoSong = Path.Combine(contentDir, "demo", "songs", "demo-song.mp3");
        // Keyed by target file name, so a song used by several cells or categories is copied once.
        var songs = new Dictionary<string, (string File, string Name)>(StringComparer.Ordinal);
        (string Address, string Name) Song(string? source, string theme)
        {
            // A remote song is passed through as it stands and nothing is copied; its name is the
            // last part of the path, so one ending in /tune.mp3 is named "tune".
            if (source != null && source.Contains("://")) return (source, Path.GetFileNameWithoutExtension(new Uri(source).AbsolutePath));
            var file = source ?? demoSong;
            if (!File.Exists(file)) throw new CatalogueBuildException($"{file}: the song is missing");
            // The demo song keeps its own file name and is shared by all who fall back to it. A
            // theme's own song is renamed after the theme: "Take.MP3" of theme "Snow" becomes
            // "Snow.mp3", and its displayed name "Snow".
            var target = source == null ? Path.GetFileName(demoSong) : theme + Path.GetExtension(file).ToLowerInvariant();
            if (!songs.ContainsKey(target))
            {
                Copy(file, Path.Combine(themes, "songs", target));
                songs[target] = (target, Path.GetFileNameWithoutExtension(target));
            }
            return ("songs/" + target, Path.GetFileNameWithoutExtension(target));
        }

        // Spans all categories: Add returns false for a theme already packed under an earlier one,
        // which skips the second packing.
        var packedPreviews = new HashSet<string>(StringComparer.Ordinal);
        var categoryFeed = new JsonArray();
        var index = new JsonObject { ["format"] = 1, ["application_id"] = app };
        var indexCategories = new JsonArray();
        foreach (var category in sources.Categories)
        {
            categoryFeed.Add(new JsonObject { ["application_id"] = app, ["id"] = category.Id, ["category_name"] = category.Name });
            var cells = Cells(sources, category);
            var records = new List<JsonObject>();
            for (var i = 0; i < cells.Count; i++)
            {
                var (name, entry) = cells[i];
                // The id is the 1-based place within this category, so it starts again at 1 for
                // the next one and shifts when cells are reordered. It also names the descriptor
                // file below, so record and descriptor must use the same value.
                var themeId = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                string previewFile, bundle, template, videoType, photos, width, height;
                (string Address, string Name) song;
                // A placeholder cell plays the placeholder theme, with its own name on its picture.
                var plays = entry ?? sources.Entries.GetValueOrDefault(sources.PlaceholderTheme);
                var picture = Picture(entry?.Picture, name, category.Name, i, previews, fonts);
                if (plays != null)
                {
                    previewFile = plays.Name + ".bundle";
                    // The template is passed on only when the theme's own folder is packed; a
                    // separate preview folder has its own manifest, whose first object is used
                    // instead.
                    if (packedPreviews.Add(previewFile))
                        PackPreview(plays.Preview ?? plays.Folder, plays.Preview == null ? plays.Template : null, Path.Combine(previews, "bundles", previewFile));
                    bundle = "bundles/" + plays.Name + ".bundle";
                    template = plays.Template;
                    videoType = plays.VideoType;
                    photos = plays.NumberOfImage;
                    width = plays.ImageWidth;
                    height = plays.ImageHeight;
                    song = Song(plays.Song, plays.Name);
                }
                else
                {
                    // Reached when neither the cell nor the placeholder theme has an entry: the
                    // values come from the placeholder folder's manifest and from constants, with
                    // the demo song.
                    previewFile = sources.PlaceholderTheme + ".bundle";
                    var folder = Path.Combine(themesDir, sources.PlaceholderTheme);
                    template = FirstObject(folder);
                    if (packedPreviews.Add(previewFile)) PackPreview(folder, template, Path.Combine(previews, "bundles", previewFile));
                    bundle = "bundles/" + sources.PlaceholderTheme + ".bundle";
                    videoType = PlaceholderVideoType;
                    photos = PlaceholderPhotos;
                    width = "720";
                    height = "1280";
                    song = Song(null, name);
                }
                records.Add(new JsonObject
                {
                    ["theme_id"] = themeId,
                    ["theme_name"] = name,
                    ["theme_image"] = picture,
                    ["animation_preview_file"] = "bundles",
                    ["animation_preview_file_name"] = previewFile,
                });
                var descriptor = new JsonArray(new JsonObject
                {
                    ["animation_file"] = bundle,
                    ["animation_file_name"] = template,
                    ["video_type"] = videoType,
                    ["animation_sound_file"] = song.Address,
                    ["animation_sound_file_name"] = song.Name,
                    ["number_of_image"] = photos,
                    ["image_width"] = width,
                    ["image_height"] = height,
                });
                WriteJson(Path.Combine(themes, app, category.Id, themeId + ".json"), descriptor);
            }
            // Rounds up: 13 records give 18 / 6 = 3 pages, 12 give 17 / 6 = 2, and none give 0,
            // which leaves just the empty page 1.
            var pages = (records.Count + PageSize - 1) / PageSize;
            // One empty page follows the last, so pulling past the end finds "no more themes".
            for (var p = 1; p <= pages + 1; p++)
            {
                // Page 2 skips 6 records and takes the next 6; past the end the array is empty. A
                // JsonNode can have only one parent, so clones are attached and the records stay
                // free.
                var page = new JsonArray(records.Skip((p - 1) * PageSize).Take(PageSize).Select(r => (JsonNode)r.DeepClone()).ToArray());
                WriteJson(Path.Combine(feeds, app, category.Id, p + ".json"), page);
            }
            // The page count here leaves out the empty page written after the last one.
            indexCategories.Add(new JsonObject
            {
                ["id"] = category.Id,
                ["name"] = category.Name,
                ["pages"] = pages,
                ["themes"] = new JsonArray(cells.Select(c => (JsonNode)JsonValue.Create(c.Name)!).ToArray()),
            });
        }
        WriteJson(Path.Combine(feeds, "categories.json"), new JsonObject { ["data"] = categoryFeed });
        index["categories"] = indexCategories;
        WriteJson(Path.Combine(outDir, "index.json"), index);
    }

    /// <summary>The cells of a category in display order: the listed names, then the themes that declare it.</summary>
    public static IReadOnlyList<(string Name, ThemeEntrySource? Entry)> Cells(CatalogueSources sources, CategorySource category)
    {
        var cells = new List<(string, ThemeEntrySource?)>();
        foreach (var name in category.Themes)
        {
            // Null when no theme has this name; Build then treats the cell as a placeholder.
            var entry = sources.Entries.GetValueOrDefault(name);
            // A listed theme that names other categories only is still shown here: the list asked for it.
            cells.Add((name, entry));
        }
        // Keeps a theme that is both listed and declares this category from appearing twice.
        var listed = new HashSet<string>(category.Themes, StringComparer.Ordinal);
        // Orders 2, none and 1 come out as 1, 2, none; ties go by ordinal name, so the result does
        // not hang on the dictionary's order.
        cells.AddRange(sources.Entries.Values
            .Where(e => !listed.Contains(e.Name) && e.Categories.Contains(category.Id))
            .OrderBy(e => e.Order ?? double.MaxValue).ThenBy(e => e.Name, StringComparer.Ordinal)
            .Select(e => (e.Name, (ThemeEntrySource?)e)));
        return cells;
    }

    /// <summary>
    /// Returns an address relative to the previews folder, after making sure the picture exists
    /// there.
    /// </summary>
    private static string Picture(string? source, string name, string category, int place, string previews, string fonts)
    {
        string file;
        if (source != null)
        {
            file = name + Path.GetExtension(source).ToLowerInvariant();
            Copy(source, Path.Combine(previews, "pictures", file));
        }
        else
        {
            file = name + ".png";
            var target = Path.Combine(previews, "pictures", file);
            // The file is named after the cell alone, so a name shown in two categories keeps the
            // poster painted for the first.
            if (!File.Exists(target))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, PosterPainter.Paint(Spaced(name), category, place, fonts));
            }
        }
        return "pictures/" + file;
    }

    /// <summary>Packs a preview bundle: the folder with its own manifest, plus the template offered as "Name" when one is given.</summary>
    private static void PackPreview(string folder, string? template, string target)
    {
        var manifestPath = Path.Combine(folder, BundleManifest.EntryName);
        var manifest = JsonNode.Parse(File.ReadAllText(manifestPath))!.AsObject();
        var objects = manifest["objects"]!.AsObject();
        // With objects A and B and template "B", "Name" points to B's document; with no template,
        // or one the manifest lacks, to A's. An empty object list throws.
        var document = template != null && objects[template] is JsonValue v
            ? v.GetValue<string>()
            : objects.Select(p => p.Value!.GetValue<string>()).First();
        objects["Name"] = document;
        // The edited manifest is handed over as bytes, so the one in the source folder is not
        // changed.
        var bytes = BundleBuilder.Pack(folder, Encoding.UTF8.GetBytes(manifest.ToJsonString(Indented)));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, bytes);
    }

    /// <summary>
    /// Gives the key of the first object in manifest order, whereas PackPreview needs the document
    /// behind it.
    /// </summary>
    private static string FirstObject(string folder)
    {
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, BundleManifest.EntryName)))!;
        return manifest["objects"]!.AsObject().Select(p => p.Key).First();
    }

    // "FirstDate" reads "First Date" on its poster.
    private static string Spaced(string name)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (c is '-' or '_') { sb.Append(' '); continue; }
            // Only a capital after a lowercase letter starts a word, so "my-HDClip" reads "my
            // HDClip" and "Top10Hits" stays whole.
            if (i > 0 && char.IsUpper(c) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Overwriting matters because a theme in several categories has its picture copied once for
    /// each.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
    }

    private static void WriteJson(string path, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, node.ToJsonString(Indented) + "\n");
    }

    /// <summary>A hash of every source the catalogue is built from (paths and bytes), and of the builder's version.</summary>
    public static string Fingerprint(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes("builder " + BuilderVersion + "\n"));
        var files = new List<string>();
        var themes = Path.Combine(contentDir, "themes");
        if (Directory.Exists(themes)) files.AddRange(Directory.EnumerateFiles(themes, "*", SearchOption.AllDirectories));
        files.Add(Path.Combine(contentDir, "demo", "songs", "demo-song.mp3"));
        // Relative paths with forward slashes in ordinal order make the hash independent of where
        // the content folder lies and of the order the file system lists it.
        foreach (var f in files.Select(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal))
        {
            var full = Path.Combine(contentDir, f);
            // The path goes in before the bytes, so a rename changes the hash too; a missing demo
            // song contributes its path only.
            sha.AppendData(Encoding.UTF8.GetBytes(f + "\n"));
            if (File.Exists(full)) sha.AppendData(File.ReadAllBytes(full));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>
    /// Null means "not built": a missing file or a failed read leads to a rebuild rather than an
    /// error.
    /// </summary>
    private static string? ReadFingerprint(string outDir)
    {
        var path = Path.Combine(outDir, FingerprintFile);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
    }

    private static FileStream Lock(string path)
    {
        // FileShare.None makes a second opener fail while the first holds the file. It retries
        // every 100 ms, up to 600 times, so after about a minute the IOException reaches the
        // caller. Closing the stream deletes the file and lets the next one in.
        for (var attempt = 0; ; attempt++)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose); }
            catch (IOException) when (attempt < 600) { Thread.Sleep(100); }
        }
    }
}
