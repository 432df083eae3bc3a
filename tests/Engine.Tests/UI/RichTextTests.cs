/*
 * Checks how RichText turns tagged text into styled runs. Parse returns one TextRun for each
 * stretch of equal style, and the tests join the runs' texts and styles with bars to compare them
 * in one string. Strip returns only the text, with recognised tags removed and everything else
 * untouched.
 */
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void Quoted_colour_tag_with_alpha_digits_colours_one_letter()
    {
        var runs = RichText.Parse("Hel<color=\"#FFFFFF19\">l</color>");
        Assert.Equal(2, runs.Count);
        Assert.Equal(new TextRun("Hel", null, false, false, null), runs[0]);
        Assert.Equal("l", runs[1].Text);
        Assert.Equal(Color.FromBytes(255, 255, 255, 0x19), runs[1].Color);
    }

    [Theory]
    [InlineData("<b>bold</b> <i>it</i>", "bold| |it", "B||I")]
    [InlineData("<b><i>both</i></b>", "both", "BI")]
    [InlineData("<color=red>r<color=#00FF00>g</color>r</color>", "r|g|r", "||")]
    public void Styles_nest_and_close(string input, string texts, string styles)
    {
        var runs = RichText.Parse(input);
        Assert.Equal(texts, string.Join("|", runs.Select(r => r.Text)));
        // Plain runs give an empty entry, so "B||I" reads bold, plain, italic. In the colour case
        // the third run shows that closing the inner colour ends only that one.
        Assert.Equal(styles, string.Join("|", runs.Select(r => (r.Bold ? "B" : "") + (r.Italic ? "I" : ""))));
    }

    [Theory]
    [InlineData("a < b and c > d")]
    [InlineData("<color=#12>x</color>")]
    [InlineData("</b>stray")]
    [InlineData("<unknown>tag")]
    public void Unrecognised_tags_stay_as_written(string input) => Assert.Equal(input, RichText.Strip(input));

    [Fact]
    public void Typographic_quotes_pass_through() =>
        Assert.Equal("We’re “here”", RichText.Strip("<b>We’re</b> “here”"));
}
