/*
 * Turns the JSON sources of the theme catalogue into checked records in memory. Read is the way
 * in: it parses the category list, collects the theme folders, reads an entry from those that have
 * one, and then compares the two sides, since entries name categories and categories name themes.
 * The private helpers parse files, turn values into text and reject bad names, reporting bad
 * content as a CatalogueBuildException. The first problem ends the read, so a caller gets a
 * complete result or none.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quirelle.App.Catalogue;

/// <summary>One category of <c>content/themes/categories.json</c>: its tab label and the theme names it lists in order.</summary>
public sealed record CategorySource(string Id, string Name, IReadOnlyList<string> Themes);

/// <summary>A theme folder's <c>catalogue.json</c>: where its cell goes and what its descriptor says.</summary>
public sealed record ThemeEntrySource(
    string Folder,
    string Name,
    IReadOnlyList<string> Categories,
    double? Order,
    string? Picture,
    string Template,
    string VideoType,
    string? Song,
    string NumberOfImage,
    string ImageWidth,
    string ImageHeight,
    string? Preview);

/// <summary>
/// The catalogue's sources under <c>content/themes/</c>: the category list and the theme folders
/// (those with a <c>manifest.json</c>; the ones with a <c>catalogue.json</c> too get cells).
/// Errors name the file and the key.
/// </summary>
public sealed class CatalogueSources
{
    public const string CategoriesFile = "categories.json";
    public const string EntryFile = "catalogue.json";

    /// <summary>
    /// The first character must be a letter or digit, so '-x', '_x' and '..' fail while 'rose_2'
    /// passes.
    /// </summary>
    private static readonly Regex SafeName = new("^[A-Za-z0-9][A-Za-z0-9_-]*$", RegexOptions.CultureInvariant);

    public required string ThemesDir { get; init; }
    public required string ApplicationId { get; init; }
    public required IReadOnlyList<CategorySource> Categories { get; init; }
    /// <summary>
    /// May name a folder that does not exist: Read insists on it only when a category lists a theme
    /// that has no folder.
    /// </summary>
    public required string PlaceholderTheme { get; init; }

    /// <summary>Theme folders with a manifest, by folder name (ordinal order).</summary>
    public required IReadOnlyList<string> ThemeFolders { get; init; }

    /// <summary>The themes that declare a catalogue entry, by folder name.</summary>
    public required IReadOnlyDictionary<string, ThemeEntrySource> Entries { get; init; }

    /// <summary>An identifier or theme name usable as one segment of an address or a file name.</summary>
    public static bool IsSafeName(string s) => SafeName.IsMatch(s);

    public static CatalogueSources Read(string themesDir)
    {
        var categoriesPath = Path.Combine(themesDir, CategoriesFile);
        if (!File.Exists(categoriesPath)) throw new CatalogueBuildException($"{categoriesPath}: the category list is missing");
        using var doc = Parse(categoriesPath);
        var root = doc.RootElement;
        // This test has to come before the lookup of 'categories', because TryGetProperty throws
        // InvalidOperationException on anything but an object.
        if (root.ValueKind != JsonValueKind.Object) throw new CatalogueBuildException($"{categoriesPath}: not a JSON object; 'categories' must be an array in one");
        // A JSON number works as well as a string: 12 becomes "12", while 1.5 is turned down by
        // the name check for its dot.
        var app = Text(root, "application_id", categoriesPath, required: false) ?? "99";
        Check(app, categoriesPath, "application_id");
        var placeholder = Text(root, "placeholder", categoriesPath, required: false) ?? "Placeholder";
        if (!root.TryGetProperty("categories", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new CatalogueBuildException($"{categoriesPath}: 'categories' must be an array");
        var categories = new List<CategorySource>();
        foreach (var c in list.EnumerateArray())
        {
            var id = Text(c, "id", categoriesPath)!;
            Check(id, categoriesPath, "id");
            // Ids are compared by exact case, so 'Love' and 'love' count as two categories.
            if (categories.Any(x => x.Id == id)) throw new CatalogueBuildException($"{categoriesPath}: category id '{id}' is used twice");
            var themes = new List<string>();
            // A category without 'themes' gets an empty list, but an explicit null is an error.
            // The element is known to be an object here, since reading its id would otherwise have
            // thrown.
            if (c.TryGetProperty("themes", out var names))
            {
                if (names.ValueKind != JsonValueKind.Array) throw new CatalogueBuildException($"{categoriesPath}: category {id}: 'themes' must be an array of names");
                foreach (var n in names.EnumerateArray())
                {
                    // Stricter than the ids: a theme name written as a number is refused. Whether
                    // the theme has a folder is not asked until the folders are known.
                    var name = n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new CatalogueBuildException($"{categoriesPath}: category {id}: theme names are strings");
                    Check(name, categoriesPath, "themes");
                    themes.Add(name);
                }
            }
            categories.Add(new CategorySource(id, Text(c, "name", categoriesPath)!, themes));
        }

        // Ordinal sorting keeps the result independent of the file system's listing order and the
        // machine's culture.
        var folders = Directory.EnumerateDirectories(themesDir)
            .Where(d => File.Exists(Path.Combine(d, "manifest.json")))
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(n => !n.StartsWith('.'))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        var entries = new Dictionary<string, ThemeEntrySource>(StringComparer.Ordinal);
        foreach (var name in folders)
        {
            // Folders starting with a dot were skipped quietly above, but one called 'my theme'
            // stops the whole read, even if it has no entry file.
            Check(name, Path.Combine(themesDir, name), "folder name");
            var entryPath = Path.Combine(themesDir, name, EntryFile);
            if (File.Exists(entryPath)) entries[name] = ReadEntry(Path.Combine(themesDir, name), name, entryPath);
        }
        // Runs after the loop over folders so that the message can point to the entry file holding
        // the unknown category.
        foreach (var e in entries.Values)
            foreach (var c in e.Categories)
                if (categories.All(x => x.Id != c))
                    throw new CatalogueBuildException($"{Path.Combine(e.Folder, EntryFile)}: category '{c}' is not in {CategoriesFile}");
        // If a category lists 'Rose' and there is no such folder, its cell needs the placeholder's
        // folder. When all listed themes have folders, a missing placeholder is accepted.
        if (!folders.Contains(placeholder) && categories.Any(c => c.Themes.Any(t => !folders.Contains(t))))
            throw new CatalogueBuildException($"{categoriesPath}: placeholder cells need the theme folder '{placeholder}'");

        return new CatalogueSources
        {
            ThemesDir = themesDir,
            ApplicationId = app,
            Categories = categories,
            PlaceholderTheme = placeholder,
            ThemeFolders = folders,
            Entries = entries,
        };
    }

    private static ThemeEntrySource ReadEntry(string folder, string name, string path)
    {
        using var doc = Parse(path);
        var e = doc.RootElement;
        if (e.ValueKind != JsonValueKind.Object) throw new CatalogueBuildException($"{path}: not a JSON object");
        var categories = new List<string>();
        if (!e.TryGetProperty("category", out var cat)) throw new CatalogueBuildException($"{path}: 'category' is missing");
        // A single value and an array are both allowed: "love" gives one category, ["love", 5]
        // gives "love" and "5". An empty array gives none.
        if (cat.ValueKind == JsonValueKind.Array) categories.AddRange(cat.EnumerateArray().Select(x => Scalar(x, path, "category")));
        else categories.Add(Scalar(cat, path, "category"));
        // Leaving the key out gives null, but writing null is an error, unlike the keys read
        // through Text.
        double? order = e.TryGetProperty("order", out var o) ? (o.ValueKind == JsonValueKind.Number ? o.GetDouble() : throw new CatalogueBuildException($"{path}: 'order' must be a number")) : null;
        // The manifest is parsed only when the entry names no template of its own.
        var template = Text(e, "template", path, required: false) ?? FirstObject(folder);
        // Resolves an optional file key to a full path. A value containing '://' is taken as an
        // address and returned untouched, with no check that it exists.
        string? InFolder(string key)
        {
            var value = Text(e, key, path, required: false);
            if (value == null || value.Contains("://")) return value;
            // Path.Combine drops the folder when the value is an absolute path, and GetFullPath
            // resolves '..', so both forms reach the prefix test as the place they really name.
            var full = Path.GetFullPath(Path.Combine(folder, value));
            // The added separator matters: for the folder 'Rose', the value '../Rose2/a.png' would
            // pass a bare prefix test, since 'Rose2' also begins with 'Rose'.
            if (!full.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new CatalogueBuildException($"{path}: '{key}' must stay inside the theme folder");
            if (!File.Exists(full) && !Directory.Exists(full)) throw new CatalogueBuildException($"{path}: '{key}' names {value}, which does not exist");
            return full;
        }
        return new ThemeEntrySource(folder, name, categories, order, InFolder("picture"), template,
            Text(e, "video_type", path)!, InFolder("song"),
            Text(e, "number_of_image", path)!, Text(e, "image_width", path)!, Text(e, "image_height", path)!,
            InFolder("preview"));
    }

    /// <summary>
    /// Takes the first key of 'objects' in the order the manifest is written, so reordering that
    /// file can change the template. An empty 'objects' ends in the same error as a missing one.
    /// </summary>
    private static string FirstObject(string folder)
    {
        var manifest = Path.Combine(folder, "manifest.json");
        using var doc = Parse(manifest);
        if (doc.RootElement.TryGetProperty("objects", out var objs) && objs.ValueKind == JsonValueKind.Object)
            foreach (var p in objs.EnumerateObject()) return p.Name;
        throw new CatalogueBuildException($"{manifest}: the manifest offers no object to use as the template");
    }

    /// <summary>
    /// The caller must dispose the document and copy out what it needs first, because its elements
    /// are unusable afterwards. Only JSON errors are converted; failures to read the file pass
    /// through unchanged.
    /// </summary>
    private static JsonDocument Parse(string path)
    {
        try { return JsonDocument.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw new CatalogueBuildException($"{path}: not valid JSON: {e.Message}"); }
    }

    private static void Check(string value, string path, string key)
    {
        if (!IsSafeName(value))
            throw new CatalogueBuildException($"{path}: '{key}' value '{value}' must be letters, digits, '-' or '_' (it becomes part of addresses)");
    }

    /// <summary>
    /// Numbers keep their spelling from the file, so 720 gives "720" and 1.50 gives "1.50".
    /// Booleans, null, arrays and objects are refused.
    /// </summary>
    private static string Scalar(JsonElement v, string path, string key) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.Number => v.GetRawText(),
        _ => throw new CatalogueBuildException($"{path}: '{key}' must be a string or a number"),
    };

    /// <summary>
    /// An explicit null counts as missing. With required set the result is never null, which is why
    /// callers may use '!'. An optional key of the wrong type still throws.
    /// </summary>
    private static string? Text(JsonElement obj, string key, string path, bool required = true)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null)
            return Scalar(v, path, key);
        if (required) throw new CatalogueBuildException($"{path}: '{key}' is missing");
        return null;
    }
}

/// <summary>
/// Callers print only the message, so whatever the user needs to find the mistake must be in it.
/// </summary>
public sealed class CatalogueBuildException(string message) : Exception(message);
