using System.Globalization;
using System.Text.Json;
using Quirelle.App.Catalogue;

namespace Quirelle.App.Export;

/// <summary>
/// What <c>--list-themes</c> says of each theme, one a line: its name, its kind ("Slide" or "3D"
/// as its catalogue entry declares, "Card" for a built-in Vexa theme), the number of photos it
/// asks for, its length (its own song's, which is as long as the video can be without --song) and
/// its category. The facts come from the catalogue's sources, read as the catalogue build reads them.
/// </summary>
public static class ThemeListing
{
    /// <summary>The song file a theme folder's catalogue entry names, when it names a file of its own.</summary>
    public static string? OwnSong(string themeDir)
    {
        var entry = Path.Combine(themeDir, CatalogueSources.EntryFile);
        if (!File.Exists(entry)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(entry));
            if (!doc.RootElement.TryGetProperty("song", out var song) || song.ValueKind != JsonValueKind.String) return null;
            var relative = song.GetString()!;
            if (relative.Contains("://")) return null;
            var full = Path.GetFullPath(Path.Combine(themeDir, relative));
            // Only a file inside the theme folder, as the catalogue build accepts it.
            return full.StartsWith(Path.GetFullPath(themeDir) + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
        }
        catch (JsonException) { return null; }
    }

    public static IEnumerable<string> Lines(Flavour flavour)
    {
        var names = ThemeChoice.Names(flavour).ToList();
        if (flavour == Flavour.Vexa)
        {
            var length = Length(Preview.ThemePreview.DemoSong);
            foreach (var name in names) yield return Line(name, "Card", 1, length, "built-in");
            yield break;
        }
        var sources = CatalogueSources.Read(ThemeChoice.ThemesDir);
        var categoryNames = sources.Categories.ToDictionary(c => c.Id, c => c.Name);
        foreach (var name in names)
        {
            // A listed name without a folder of its own plays the placeholder theme, and says what that is.
            if ((sources.Entries.GetValueOrDefault(name) ?? sources.Entries.GetValueOrDefault(sources.PlaceholderTheme)) is not { } entry) continue;
            var listed = sources.Categories.Where(c => c.Themes.Contains(name)).Select(c => c.Id);
            var own = sources.Entries.ContainsKey(name) ? entry.Categories : [];
            var categories = listed.Concat(own).Distinct().Select(id => categoryNames.GetValueOrDefault(id, id));
            var photos = int.TryParse(entry.NumberOfImage, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            yield return Line(name, entry.VideoType, photos, Length(OwnSong(entry.Folder) ?? Preview.ThemePreview.DemoSong), string.Join(", ", categories));
        }
    }

    private static string Line(string name, string kind, int photos, double seconds, string category) =>
        FormattableString.Invariant($"{name,-16} {kind,-5} {photos,2} photo{(photos == 1 ? " " : "s")}  {(int)seconds / 60}:{(int)seconds % 60:00}  {category}");

    private static double Length(string song)
    {
        try
        {
            using var reader = MakeCommand.OpenSong(song);
            return reader.LengthSeconds;
        }
        catch (ExportException) { return 0; }
    }
}
