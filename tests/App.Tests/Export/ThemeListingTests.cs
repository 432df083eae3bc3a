using Quirelle.App;
using Quirelle.App.Export;

namespace Quirelle.Host.Tests.Export;

/// <summary>What --list-themes says of each theme, and the song an export takes when the user names none.</summary>
public sealed class ThemeListingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-listing-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Each_theme_has_one_line_with_its_kind_photos_length_and_categories()
    {
        var lines = ThemeListing.Lines(Flavour.Standard).ToList();
        Assert.Equal(ThemeChoice.Names(Flavour.Standard), lines.Select(l => l.Split(' ')[0]));
        Assert.Matches(@"^Hearts +Slide +6 photos +0:30 +Love$", lines.Single(l => l.StartsWith("Hearts ")));
        Assert.Matches(@"^BlushCard +3D +4 photos +0:24 +Love$", lines.Single(l => l.StartsWith("BlushCard ")));
        // Listed in two categories, it says both.
        Assert.Matches(@"^Horizon +Slide +6 photos +0:30 +Love, Travel$", lines.Single(l => l.StartsWith("Horizon ")));
        Assert.All(ThemeListing.Lines(Flavour.Vexa), l => Assert.Matches(@"^\w+ +Card +1 photo +0:24 +built-in$", l));
    }

    [Theory]
    [InlineData("Hearts", "themes/Hearts/media/song.mp3")]
    [InlineData("GoldenHour", "demo/songs/demo-song.mp3")]   // an entry without a song of its own plays the demo song, as in the catalogue
    public void Without_a_song_the_export_takes_the_themes_own(string theme, string song)
    {
        var photo = Path.Combine(ContentPaths.DemoDir, "photos", "photo1.jpg");
        var inputs = MakeCommand.Resolve(new MakeOptions(false, [photo], null, [], Path.Combine(dir, "v.mp4"), null, Theme: theme));
        Assert.Equal(Path.GetFullPath(Path.Combine(ContentPaths.ContentDir, song)), inputs.Song);
    }
}
