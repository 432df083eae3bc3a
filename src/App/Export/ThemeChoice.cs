using System.Text.Json;
using Quirelle.Engine.Bundles;

namespace Quirelle.App.Export;

/// <summary>
/// A theme an export can play: a catalogue theme (its source folder under content/themes, packed
/// into a bundle for the run) or a built-in Vexa theme (an engine resource "recording_theme/NAME").
/// The recorder it uses follows from how it ends: card themes and themes of the second text
/// layout end through the frame capture, the others through the screen recorder.
/// </summary>
public sealed record ThemeChoice(string Name, string Template, string? SourceDir, string ThemeType, RecorderKind Recorder)
{
    /// <summary>
    /// The song the theme plays when the user names none: the catalogue entry's own song, as the
    /// catalogue serves it (the demo song for an entry without one and for the built-in themes).
    /// </summary>
    public string Song => SourceDir != null && ThemeListing.OwnSong(SourceDir) is { } own ? own : Preview.ThemePreview.DemoSong;

    public const string DefaultStandard = "Slideshow";
    public const string DefaultVexa = "Birthday";

    public static string ThemesDir => Path.Combine(ContentPaths.ContentDir, "themes");
    public static string BuiltInDir => Path.Combine(ContentPaths.ContentDir, "resources", "recording_theme");

    /// <summary>The theme names of a flavour, one a line for --list-themes: for the standard flavour every name the catalogue shows.</summary>
    public static IEnumerable<string> Names(Flavour flavour) =>
        (flavour == Flavour.Vexa ? BuiltInNames() : ThemeFolders().Concat(ListedNames().Keys)).Distinct().Order(StringComparer.Ordinal);

    private static IEnumerable<string> BuiltInNames() =>
        Directory.Exists(BuiltInDir) ? Directory.EnumerateFiles(BuiltInDir, "*.json").Select(Path.GetFileNameWithoutExtension)! : [];

    /// <summary>The theme folders that the catalogue packs and shows.</summary>
    private static IEnumerable<string> ThemeFolders() =>
        Directory.Exists(ThemesDir)
            ? Directory.EnumerateDirectories(ThemesDir).Where(d => File.Exists(Path.Combine(d, "catalogue.json")) && File.Exists(Path.Combine(d, BundleManifest.EntryName)))
                .Select(Path.GetFileName)!
            : [];

    /// <summary>
    /// The names the category list gives its cells, each with the theme folder that plays it: its
    /// own folder, or the placeholder theme's for a name that has none yet.
    /// </summary>
    private static Dictionary<string, string> ListedNames()
    {
        var folders = ThemeFolders().ToHashSet(StringComparer.Ordinal);
        try
        {
            var sources = Catalogue.CatalogueSources.Read(ThemesDir);
            return sources.Categories.SelectMany(c => c.Themes).Distinct()
                .ToDictionary(n => n, n => folders.Contains(n) ? n : sources.PlaceholderTheme, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is Catalogue.CatalogueBuildException or IOException or JsonException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>A name as a person may type it from the catalogue ("Party Time", "hearts"): without spaces, any letter case.</summary>
    private static string Key(string name) => string.Concat(name.Where(c => !char.IsWhiteSpace(c))).ToUpperInvariant();

    /// <summary>The theme type code ("1" to "4") a catalogue entry names with "theme_type", or null when it names none.</summary>
    internal static string? DeclaredType(string dir)
    {
        using var entry = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "catalogue.json")));
        if (!entry.RootElement.TryGetProperty("theme_type", out var t)) return null;
        var code = t.ValueKind == JsonValueKind.Number ? t.GetRawText() : t.GetString();
        return code is "1" or "2" or "3" or "4" ? code
            : throw new ExportException($"the theme {Path.GetFileName(dir)} names the theme type '{code}': the types are 1 to 4");
    }

    public static ThemeChoice Find(Flavour flavour, string? name)
    {
        name ??= flavour == Flavour.Vexa ? DefaultVexa : DefaultStandard;
        var names = Names(flavour).ToList();
        var found = names.FirstOrDefault(n => n == name) ?? names.FirstOrDefault(n => Key(n) == Key(name))
            ?? throw new ExportException($"no {(flavour == Flavour.Vexa ? "built-in Vexa" : "catalogue")} theme '{name}': the themes are {string.Join(", ", names)}");
        name = found;
        if (flavour == Flavour.Vexa) return new ThemeChoice(name, name, null, "", RecorderKind.Capture);
        // A catalogue name without a folder of its own plays the theme its cell plays.
        if (!ThemeFolders().Contains(name) && ListedNames().TryGetValue(name, out var plays)) name = plays;
        var dir = Path.Combine(ThemesDir, name);
        try
        {
            using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, BundleManifest.EntryName)));
            var template = manifest.RootElement.GetProperty("objects").EnumerateObject().First().Name;
            var document = File.ReadAllText(Path.Combine(dir, manifest.RootElement.GetProperty("objects").GetProperty(template).GetString()!));
            bool Carries(string type) => document.Contains($"\"type\": \"{type}\"") || document.Contains($"\"type\":\"{type}\"");
            // Type "1" themes carry the standard slideshow set; the second text layout and cards end through the capture.
            // A catalogue entry may name its type ("3": the song comes from the song list for such themes; "4": a lyric
            // theme of the second component set); else the type follows from the component set.
            var declared = DeclaredType(dir);
            if (Carries("VideoImageLoop")) return new ThemeChoice(name, template, dir, declared ?? "1", RecorderKind.Screen);
            if (Carries("VideoImageLoopVexa")) return new ThemeChoice(name, template, dir, declared ?? "2", RecorderKind.Capture);
            return new ThemeChoice(name, template, dir, declared ?? "3", RecorderKind.Capture);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ExportException($"the theme {name} cannot be read: {e.Message}");
        }
    }
}
