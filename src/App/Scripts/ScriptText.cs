using System.Text;

namespace Quirelle.App.Scripts;

/// <summary>How a script's own text is quoted in an error line: short, and printable whatever the file held.</summary>
public static class ScriptText
{
    public const int ExcerptLength = 40;

    /// <summary>
    /// At most <see cref="ExcerptLength"/> characters of <paramref name="text"/>, control and
    /// unprintable characters shown as <c>\xNN</c> (or <c>\uNNNN</c>), with "…" when cut.
    /// </summary>
    public static string Excerpt(string text, int max = ExcerptLength)
    {
        var b = new StringBuilder();
        var shown = 0;
        foreach (var c in text)
        {
            if (shown >= max) return b.Append('…').ToString();
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.OtherNotAssigned)
                b.Append(c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
            else b.Append(c);
            shown++;
        }
        return b.ToString();
    }
}
