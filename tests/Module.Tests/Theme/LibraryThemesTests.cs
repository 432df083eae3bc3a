using System.Text.Json;
using Quirelle.Engine.Platform;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;
using Quirelle.Module.Tests.Editor;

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
        // The entry's own type where it names one ("3", "4"), else the one its component set implies.
        var themeType = entry.RootElement.TryGetProperty("theme_type", out var declared) ? declared.GetString()!
            : Filler(dir) == "VideoImageLoop" ? "1" : "2";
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

    /// <summary>
    /// A lyric theme of the second component set (type "4"): the lines the user edits reach its
    /// name slots and its date, in the editor and in the recording, as a type "1" theme's do.
    /// </summary>
    [Fact]
    public void A_type_4_theme_shows_the_edited_lines_in_the_editor_and_the_recording()
    {
        var dir = Path.Combine(Themes, "Ballad");
        using var entry = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "catalogue.json")));
        Assert.Equal("4", entry.RootElement.GetProperty("theme_type").GetString());
        var photos = Shapes.Take(1).Select(p => Path.Combine(ModuleTestEngine.ContentDir(), "demo", "photos", p)).ToList();
        using var rig = new StarterThemeRig("Ballad", "4", 0, songFile: Path.Combine(dir, "media", "song.mp3"), photoFiles: photos);
        var record = new Quirelle.Module.Core.TextData { date = "14", month = "March", messages = ["Ana", "Every line you sing", "", ""] };
        rig.T.Send(nameof(UserData), nameof(UserData.FromEditeMessageResponce), record.ToJson() + "`" + EditorFixture.Song + "?0?30");
        EditorFixture.RunUntil(rig.T, () => UserData.Instance is { IsAlowBack: true } && VideoImageLoopVexa.instance is { } f
            && f.YourName_BDay_video[0].Content == "Ana", limit: 1200);
        var filler = VideoImageLoopVexa.instance!;
        Assert.Equal(["Ana", "Every line you sing"], filler.YourName_BDay_video.Take(2).Select(t => t.Content));
        Assert.Equal("March", filler.Month_Bday_video[0].Content);

        rig.T.Send(nameof(UserData), nameof(UserData.SaveVideo), "");
        EditorFixture.RunUntil(rig.T, () => Quirelle.Module.Recording.RecordVideo.Instance is { } r && VideoImageLoopVexa.instance is { } f
            && !ReferenceEquals(f, filler), limit: 3000);
        EditorFixture.RunUntil(rig.T, () => VideoImageLoopVexa.instance!.YourName_BDay_video[0].Content == "Ana", limit: 600);
        Assert.Equal("14", VideoImageLoopVexa.instance!.Date_Bday_video[0].Content);
        Assert.DoesNotContain(rig.T.Lines, l => l.Contains("GetAllLyricalData() : error"));
    }
}
