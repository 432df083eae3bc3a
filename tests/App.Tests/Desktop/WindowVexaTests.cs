using static Quirelle.Host.Tests.Desktop.WindowScript;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>The Vexa card's editor in the window: what the user typed survives a change of theme, and the card fits above the pickers.</summary>
public sealed class WindowVexaTests
{
    [Fact]
    public void Typed_texts_stay_when_the_theme_changes_and_the_card_shows_whole_above_the_pickers()
    {
        var run = Run("""
            step 3
            wait 1
            tap HostScreens/HomeScreen/Vexa
            wait 5
            dump Canvas/BuiltInTheme
            dump Canvas/Pickers
            tap Canvas/ButtonPanel/Texts
            step 3
            key end
            type  and Sam
            step 2
            key enter
            wait 2
            tap **/toggle_Anniversary
            wait 2
            dump StackManagerVexa
            """);
        Assert.True(run.Code == 0, run.Text);
        var store = run.Dumps("StackManagerVexa")[0];
        Assert.Contains("Maya and Sam", Field(store, "StackManagerVexa", "EditedTextResponce").GetString());
        Assert.Equal("Anniversary", Field(store, "StackManagerVexa", "Theamname").GetString());
        // The theme (its last lines too) ends where the pickers begin.
        var holder = run.Dumps("Canvas/BuiltInTheme")[0];
        var pickers = run.Dumps("Canvas/Pickers")[0];
        var themeBottom = Field(holder, "RectTransform", "WorldBounds").GetProperty("Y").GetDouble();
        var pickersTop = Field(pickers, "RectTransform", "WorldBounds").GetProperty("Y").GetDouble() + Field(pickers, "RectTransform", "WorldBounds").GetProperty("Height").GetDouble();
        Assert.InRange(themeBottom, pickersTop - 1, pickersTop + 1);
    }
}
