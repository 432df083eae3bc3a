/*
 * Sets up a main menu scene that reads a small catalogue from a temporary folder through a file
 * address. The constructor writes the files first, then registers loaders and the catalogue
 * service, and starts the engine and loads the scene last. Page and Descriptor make the JSON
 * texts, for the rig itself and for tests, and Write can add more files under Root while a test
 * runs. Dispose stops the engine before it deletes the folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Runtime;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Catalogue;

/// <summary>
/// A main menu on the program's own scene and resource documents, reading a small catalogue
/// written into a throw-away folder in the catalogue's layout: categories 1 to 3, category 1
/// with <c>themes</c> themes (pictures t1.png ... and descriptors), a preview bundle offering "Name".
/// </summary>
public sealed class CatalogueRig : IDisposable
{
    public CatalogueRig(int themes = 15, bool vexa = false, string videoType = "3D")
    {
        Root = Directory.CreateTempSubdirectory("quirelle-catalogue-").FullName;
        WriteCatalogue(themes, videoType);
        T = new ModuleTestEngine();
        // The tab and cell templates carry pictures: the document loader needs the picture loaders.
        DrawingSetup.RegisterLoaders(T.Runtime.AssetLoaders);
        T.Runtime.SetService(new EmbeddedCatalogue(new Uri(Root).AbsoluteUri));
        T.Start();
        T.Load(vexa ? SceneNames.MainMenuVexa : SceneNames.MainMenu);
    }

    public ModuleTestEngine T { get; }
    public string Root { get; }

    public static string Page(params (string Id, string Picture)[] themes) =>
        new JsonArray(themes.Select(t => (JsonNode)new JsonObject
        {
            ["theme_id"] = t.Id, ["theme_image"] = t.Picture,
            ["animation_preview_file"] = "bundles", ["animation_preview_file_name"] = "cell.bundle",
        }).ToArray()).ToJsonString();

    /// <summary>
    /// Numbers ids and pictures alike: first 7 and count 6 give ids 7 to 12 with pictures/t7.png to
    /// t12.png. A count of 0 gives an empty array.
    /// </summary>
    public static string Page(int first, int count) =>
        Page(Enumerable.Range(first, count).Select(i => (i.ToString(), "pictures/t" + i + ".png")).ToArray());

    /// <summary>
    /// The arguments go into the JSON unescaped, so they must hold no quote or backslash. Numbers
    /// are written as JSON strings too.
    /// </summary>
    public static string Descriptor(string videoType, string width = "720", string count = "5") =>
        "[{\"animation_file\":\"bundles/hearts.bundle\",\"animation_file_name\":\"Hearts\",\"video_type\":\"" + videoType +
        "\",\"animation_sound_file\":\"songs/hearts.mp3\",\"animation_sound_file_name\":\"hearts\",\"number_of_image\":\"" + count +
        "\",\"image_width\":\"" + width + "\",\"image_height\":\"1280\"}]";

    private void WriteCatalogue(int themes, string videoType)
    {
        Write("feeds/categories.json", "{\"data\":[" + string.Join(",", new[] { "Love", "Birthday", "Travel" }.Select((n, i) =>
            $"{{\"application_id\":\"99\",\"id\":\"{i + 1}\",\"category_name\":\"{n}\"}}")) + "]}");
        // Rounds up to pages of six: 15 themes give 20 / 6 = 3 pages, holding 6, 6 and 3.
        var pages = (themes + 5) / 6;
        // Writes one page beyond the last. For 15 themes page 4 has 15 - 18 = -3 left, which is
        // raised to 0 and becomes an empty array.
        for (var p = 1; p <= pages + 1; p++)
            Write($"feeds/99/1/{p}.json", Page(6 * (p - 1) + 1, Math.Max(0, Math.Min(6, themes - 6 * (p - 1)))));
        Write("feeds/99/2/1.json", Page(1, 2));
        // Four pixels at four bytes each make the 16 bytes.
        var png = PngWriter.Encode(2, 2, Enumerable.Repeat((byte)200, 16).ToArray());
        for (var i = 1; i <= themes; i++)
        {
            File.WriteAllBytes(Path.Combine(Dir("previews/pictures"), "t" + i + ".png"), png);
            Write($"themes/99/1/{i}.json", Descriptor(videoType));
        }
        // This folder lies outside Root, so Dispose would not remove it; it is deleted here once
        // packed.
        var source = Directory.CreateTempSubdirectory("quirelle-cell-").FullName;
        File.WriteAllText(Path.Combine(source, "manifest.json"), "{\"format\":1,\"name\":\"cell\",\"objects\":{\"Name\":\"Cell.json\"}}");
        File.WriteAllText(Path.Combine(source, "Cell.json"), "{\"objects\":[{\"name\":\"CellPreview\",\"rect\":{}}]}");
        BundleBuilder.PackTo(source, Path.Combine(Dir("previews/bundles"), "cell.bundle"));
        Directory.Delete(source, true);
    }

    private string Dir(string relative) => Directory.CreateDirectory(Path.Combine(Root, relative)).FullName;

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        T.Dispose();
        // A folder that still has a file in use is left behind instead of failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
