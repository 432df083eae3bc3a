/*
 * Checks how a flavour and a typed name resolve to a theme, and how a catalogue entry's declared
 * type is read. Most tests call ThemeChoice.Find on the real catalogue, so they depend on the
 * themes present there. The last one writes its own catalogue.json to a temporary folder and calls
 * DeclaredType directly. A refusal is expected as an ExportException.
 */
using Quirelle.App.Export;

namespace Quirelle.Host.Tests.Export;

public class ThemeChoiceTests
{
    [Theory]
    [InlineData("Hearts")]
    [InlineData("hearts")]
    [InlineData("Party Time")]
    [InlineData("BlushCard")]
    [InlineData("Slideshow")]
    public void A_name_the_catalogue_shows_is_a_theme_make_can_play(string name)
    {
        var choice = ThemeChoice.Find(Flavour.Standard, name);
        Assert.NotNull(choice.SourceDir);
        Assert.True(File.Exists(Path.Combine(choice.SourceDir!, "manifest.json")), choice.SourceDir);
        // Looks up the name Find returned, not the one typed: for "hearts", choice.Name itself has
        // to be among the listed names.
        Assert.Contains(choice.Name, ThemeChoice.Names(Flavour.Standard));
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_names_there_are()
    {
        var e = Assert.Throws<ExportException>(() => ThemeChoice.Find(Flavour.Standard, "NoSuchTheme"));
        Assert.Contains("NoSuchTheme", e.Message);
        Assert.Contains("Hearts", e.Message);
        Assert.Contains("Slideshow", e.Message);
    }

    [Fact]
    public void The_vexa_flavour_takes_its_built_in_names_in_any_letter_case()
    {
        Assert.Equal("Birthday", ThemeChoice.Find(Flavour.Vexa, "birthday").Name);
        // Hearts resolves under the standard flavour, so this fails if a Vexa lookup falls back on
        // the standard themes.
        Assert.Throws<ExportException>(() => ThemeChoice.Find(Flavour.Vexa, "Hearts"));
    }

    /// <summary>The type a catalogue entry names, else the one its component set implies; cards and visualizers end through the capture.</summary>
    [Theory]
    [InlineData("Hearts", "1", RecorderKind.Screen)]
    [InlineData("MintPortrait", "2", RecorderKind.Capture)]
    [InlineData("Mixtape", "3", RecorderKind.Capture)]
    [InlineData("Ballad", "4", RecorderKind.Capture)]
    [InlineData("BlushCard", "3", RecorderKind.Capture)]
    public void A_catalogue_theme_plays_as_the_type_its_entry_names_or_its_components_imply(string name, string type, RecorderKind recorder)
    {
        var choice = ThemeChoice.Find(Flavour.Standard, name);
        Assert.Equal((type, recorder), (choice.ThemeType, choice.Recorder));
    }

    [Fact]
    public void An_entry_naming_a_type_there_is_not_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("quirelle-type-").FullName;
        try
        {
            // The entry carries a category beside the unknown type, so the test also fails if
            // DeclaredType quietly falls back on the category instead of throwing.
            File.WriteAllText(Path.Combine(dir, "catalogue.json"), """{ "category": "1", "theme_type": "7" }""");
            var e = Assert.Throws<ExportException>(() => ThemeChoice.DeclaredType(dir));
            Assert.Contains("'7'", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
