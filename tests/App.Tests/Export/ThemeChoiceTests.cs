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
        Assert.Throws<ExportException>(() => ThemeChoice.Find(Flavour.Vexa, "Hearts"));
    }
}
