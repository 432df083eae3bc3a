using System.Text.Json;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// The theme descriptor: a JSON array of records of a theme's bundle, template, kind, song and
/// photo needs. Every record is read in order and overwrites the values before it, so the last
/// one wins; a fault stops the reading where it happens, leaving what was read.
/// </summary>
public static class ThemeDescriptor
{
    /// <summary>The keys, in the order they are read.</summary>
    public static readonly string[] Keys =
    [
        "animation_file", "animation_file_name", "video_type", "animation_sound_file",
        "animation_sound_file_name", "number_of_image", "image_width", "image_height",
    ];

    /// <summary>Hands each key's value to <paramref name="store"/> (key index, text) in reading order.</summary>
    public static void Read(string jsonString, Action<int, string> store)
    {
        using var doc = JsonDocument.Parse(jsonString);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the descriptor is not a JSON array");
        foreach (var record in doc.RootElement.EnumerateArray())
            for (var k = 0; k < Keys.Length; k++) store(k, CatalogueText.Get(record, Keys[k]));
    }

    /// <summary>A fetched descriptor with its theme bundle and song addresses made absolute against the "Theme" base.</summary>
    public static string Resolve(string jsonString, CatalogueBases bases) =>
        CatalogueText.ResolveAddresses(jsonString, bases.ResolveTheme, "animation_file", "animation_sound_file");

    /// <summary>
    /// Asks the host for the user's photos: "ImageSelection" with the photo size and count, the
    /// song and 100 for slide themes (50 otherwise). A number that does not parse and any failure
    /// of the call are dropped without a log.
    /// </summary>
    public static void RequestPhotos(EngineRuntime runtime, string? width, string? hight, string? count, string? audioUrl, string? audioName, string? videoType)
    {
        try
        {
            HostCalls.Call(runtime, HostClasses.Unnamed, "ImageSelection",
                int.Parse(width!, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(hight!, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(count!, System.Globalization.CultureInfo.InvariantCulture),
                audioUrl, audioName, videoType == "Slide" ? 100 : 50);
        }
        catch (Exception)
        {
            // The host may not take photos now; the indicator stays until another step removes it.
        }
    }
}
