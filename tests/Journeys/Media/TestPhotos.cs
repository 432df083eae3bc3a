using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Media;

/// <summary>The user's own folder of photos: JPEGs of distinct solid colours, named in order, so a picture shows which photo it holds.</summary>
public static class TestPhotos
{
    public static readonly (string Name, (byte R, byte G, byte B) Colour)[] Set =
    [
        ("1-red.jpg", (208, 32, 32)),
        ("2-green.jpg", (32, 176, 64)),
        ("3-blue.jpg", (32, 64, 208)),
        ("4-yellow.jpg", (224, 192, 32)),
    ];

    public static string Write(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, (r, g, b)) in Set)
            Tools.Check("convert", "-size", "800x1000", $"xc:rgb({r},{g},{b})", "-quality", "95", Path.Combine(folder, name));
        return folder;
    }
}
