using System.Text.Json;
using Quirelle.Engine.HostBridge.Messages;

namespace Quirelle.Host.Desktop;

/// <summary>One theme of the catalogue as the host's screens offer it.</summary>
/// <param name="Number">"CATEGORY_THEME" as the catalogue's builder takes it to make a video directly, when the descriptor's place says.</param>
public sealed record ShelfTheme(string Name, string Bundle, string Template, string VideoType, int PhotoCount, string Song, string? Number = null);

/// <summary>
/// The themes of a built catalogue folder (its <c>index.json</c> and theme descriptors), for the
/// host's own screens: the theme "make a video" starts with, and the catalogue's reachability
/// that the network check answers. Addresses come out absolute (<c>file://</c>).
/// </summary>
public sealed class ThemeShelf
{
    /// <summary>The theme the home screen's "make a video" uses when the demo folder names none.</summary>
    public const string PreferredTheme = "Slideshow";

    private readonly string folder;

    private ThemeShelf(string folder, IReadOnlyList<ShelfTheme> themes)
    {
        this.folder = folder;
        Themes = themes;
    }

    public IReadOnlyList<ShelfTheme> Themes { get; }

    public ShelfTheme? Default => Themes.FirstOrDefault(t => t.Name == PreferredTheme) ?? Themes.FirstOrDefault();

    /// <summary>The catalogue answers when its category feed is there to read.</summary>
    public bool IsReachable() => File.Exists(Path.Combine(folder, "feeds", "categories.json"));

    /// <summary>Reads the catalogue; a missing or broken one gives an empty shelf.</summary>
    public static ThemeShelf Load(string folder)
    {
        folder = Path.GetFullPath(folder);
        var themes = new List<ShelfTheme>();
        var descriptors = Path.Combine(folder, "themes");
        try
        {
            if (Directory.Exists(descriptors))
            {
                foreach (var file in Directory.EnumerateFiles(descriptors, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                    if (Read(folder, file) is { } theme && themes.All(t => t.Name != theme.Name)) themes.Add(theme);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return new ThemeShelf(folder, themes);
    }

    private static ShelfTheme? Read(string root, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var r = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement.EnumerateArray().FirstOrDefault() : doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            string Text(string key) => r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            var bundle = Text("animation_file");
            var template = Text("animation_file_name");
            if (bundle.Length == 0 || template.Length == 0) return null;
            _ = int.TryParse(Text("number_of_image"), out var count);
            var themesBase = Path.Combine(root, "themes");
            // Descriptors lie at themes/APP/CATEGORY/THEME.json.
            var category = Path.GetFileName(Path.GetDirectoryName(file));
            var number = category is { Length: > 0 } ? new ThemeNumber(category, Path.GetFileNameWithoutExtension(file)).Format() : null;
            return new ShelfTheme(template, Address(themesBase, bundle), template, Text("video_type"), count, Address(themesBase, Text("animation_sound_file")), number);
        }
        catch (JsonException) { return null; }
    }

    private static string Address(string baseFolder, string relative) =>
        relative.Length == 0 || relative.Contains("://") ? relative : new Uri(Path.GetFullPath(Path.Combine(baseFolder, relative))).AbsoluteUri;
}
