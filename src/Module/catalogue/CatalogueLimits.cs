using System.Text.Json;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// How much of the catalogue the main menu takes from outside: its feeds come from a server, and
/// every theme becomes a cell with a picture and a preview, every category a tab. A feed past a
/// limit is refused whole with one line, before anything of it is built.
/// </summary>
public static class CatalogueLimits
{
    /// <summary>The largest feed, page or descriptor fetched (the catalogue's own are a few kilobytes).</summary>
    public const long TextBytes = 1 << 20;

    /// <summary>Themes on one page of the theme list (the catalogue's pages hold 6).</summary>
    public const int ThemesPerPage = 60;

    /// <summary>Themes of one category, all its pages together.</summary>
    public const int ThemesPerCategory = 600;

    /// <summary>Categories in the category list, each a tab.</summary>
    public const int Categories = 100;

    /// <summary>Records in one theme descriptor (the catalogue's hold one).</summary>
    public const int DescriptorRecords = 16;

    /// <summary>Throws, saying what was too many, when <paramref name="array"/> holds more than <paramref name="limit"/>.</summary>
    public static void Check(JsonElement array, int limit, string what, string whole)
    {
        var count = array.GetArrayLength();
        if (count > limit) throw new JsonException($"{whole} lists {count} {what}, more than the {limit} it may");
    }
}
