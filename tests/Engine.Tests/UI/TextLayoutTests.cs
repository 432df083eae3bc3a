/*
 * Checks line breaking, alignment and truncation with a made-up measure instead of a real font, so
 * every expected offset can be worked out by hand. Offsets are those of each line's start, with y
 * growing downwards.
 */
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

public class TextLayoutTests
{
    [Theory]
    // Every letter is 10 units wide at size 10; a line is 12 units tall.
    [InlineData("aaa bbb", 60, 100, TextAnchor.UpperLeft, "aaa @0,0|bbb@0,12")]
    [InlineData("aaa bbb", 60, 100, TextAnchor.UpperCenter, "aaa @15,0|bbb@15,12")]
    [InlineData("abcdefgh", 50, 100, TextAnchor.UpperLeft, "abcde@0,0|fgh@0,12")]
    [InlineData("a\nb", 100, 100, TextAnchor.LowerRight, "a@90,76|b@90,88")]
    [InlineData("a\nb", 100, 100, TextAnchor.MiddleCenter, "a@45,38|b@45,50")]
    [InlineData("a\nb\nc", 100, 20, TextAnchor.UpperLeft, "a@0,0")]
    public void Lines_wrap_at_spaces_break_long_words_align_and_truncate(string text, float width, float height, TextAnchor anchor, string expected)
    {
        var placed = TextLayout.Build([new TextRun(text, null, false, false, null)], (s, size, _, _) => s.Length * size,
            10, 1, new RectF(0, 0, width, height), anchor, wrap: true, truncate: true);
        // The space stays in the text of "aaa " but not in its width for centring: (60 - 30) / 2 =
        // 15. At the lower right, two lines take 24, so the first starts at 76.
        Assert.Equal(expected, string.Join("|", placed.Select(p => $"{p.Text}@{p.Offset.X:0.#},{p.Offset.Y:0.#}")));
    }
}
