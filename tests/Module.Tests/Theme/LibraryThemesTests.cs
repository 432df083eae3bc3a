using System.Text.Json;
using Quirelle.Engine.Platform;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.Theme;

/// <summary>
/// Every theme of the catalogue's sources, loaded by the editor as the program loads a catalogue
/// theme (its folder packed into a bundle, the host's start string with photos of every shape
/// and the theme's own song) and played on the fixed clock to its end.
/// </summary>
public class LibraryThemesTests
{
    private static readonly string Themes = Path.Combine(ModuleTestEngine.ContentDir(), "themes");

    // Portrait, landscape, square and panorama: each theme's slots crop them all to fill.
    private static readonly string[] Shapes = ["photo1.jpg", "photo3.jpg", "autumn-leaf.jpg", "beach-waves.jpg"];

    public static TheoryData<string> PhotoThemes()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(Themes).Order(StringComparer.Ordinal))
            if (File.Exists(Path.Combine(dir, "catalogue.json")) && Filler(dir) != null) data.Add(Path.GetFileName(dir));
        return data;
    }

    /// <summary>The theme's slot filler, as the template names it (themes without one are visualizer themes).</summary>
    private static string? Filler(string dir)
    {
        var name = Path.GetFileName(dir);
        var doc = File.ReadAllText(Path.Combine(dir, name + ".json"));
        return new[] { "VideoImageLoopVexa", "VideoImageLoop", "CardImageLoop" }.FirstOrDefault(f => doc.Contains($"\"{f}\""));
    }

    [Theory]
    [MemberData(nameof(PhotoThemes))]
    public void A_catalogue_theme_loads_without_complaint_and_plays_photos_of_every_shape_to_its_end(string theme)
    {
        var dir = Path.Combine(Themes, theme);
        using var entry = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "catalogue.json")));
        var videoType = entry.RootElement.GetProperty("video_type").GetString()!;
        var own = entry.RootElement.TryGetProperty("song", out var s) ? Path.Combine(dir, s.GetString()!) : null;
        var themeType = Filler(dir) == "VideoImageLoop" ? "1" : "2";
        var photos = Shapes.Select(p => Path.Combine(ModuleTestEngine.ContentDir(), "demo", "photos", p)).ToList();
        using var rig = new StarterThemeRig(theme, themeType, 0, videoType: videoType, songFile: own, photoFiles: photos);

        Assert.DoesNotContain(rig.T.Log.Lines, l => l.Level is LogLevel.Warn or LogLevel.Error);
        // The end: the editor pauses a slide theme; a card's end stops the song to ask about watching again.
        var song = Quirelle.Module.Core.StackManager.Instance!.audioSource!;
        var ended = false;
        for (var i = 0; i < 60 * 90 && !ended; i++)
        {
            rig.T.Runtime.Step();
            ended = rig.T.Lines.Any(l => l.StartsWith("PauseTheme")) || (videoType == "3D" && !song.IsPlaying);
        }
        Assert.True(ended, $"{theme} did not reach its end in 90 s (state {rig.State})");
        Assert.DoesNotContain(rig.T.Log.Lines, l => l.Level is LogLevel.Warn or LogLevel.Error);
    }
}
