using System.Globalization;
using System.Text;

namespace Quirelle.Engine.Platform;

/// <summary>
/// Outside text (a host message, a file name, a script's words) quoted in a warning or an
/// error: on one line, printable whatever it held, and short however long it was.
/// </summary>
public static class Printable
{
    /// <summary>The most of one outside text a line echoes.</summary>
    public const int EchoLength = 200;

    /// <summary>The most a warning or an error line holds in all.</summary>
    public const int LineLength = 2000;

    /// <summary>
    /// At most <paramref name="max"/> characters of <paramref name="text"/>, control and
    /// unprintable characters shown as <c>\xNN</c> (or <c>\uNNNN</c>), with "…" when cut.
    /// </summary>
    public static string Excerpt(string text, int max)
    {
        var b = new StringBuilder();
        var shown = 0;
        foreach (var c in text)
        {
            if (shown >= max) return b.Append('…').ToString();
            if (IsUnprintable(c)) b.Append(c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
            else b.Append(c);
            shown++;
        }
        return b.ToString();
    }

    /// <summary>The first <see cref="EchoLength"/> characters of an outside text, and how long it was when that is not all of it.</summary>
    public static string Echo(string text) =>
        text.Length <= EchoLength ? Escaped(text) : $"{Escaped(Head(text, EchoLength))}… ({text.Length} characters)";

    /// <summary>
    /// A warning or error line as it is shown: line breaks and other control characters
    /// escaped, each run of text without a space past twice <see cref="EchoLength"/> characters
    /// echoed as <see cref="Echo"/> does (one already echoed is left as it is), and the whole
    /// cut at <see cref="LineLength"/>. A line that needs none of it is returned as it is.
    /// </summary>
    public static string OneLine(string line)
    {
        if (line.Length <= EchoLength && !line.Any(char.IsControl)) return line;
        var b = new StringBuilder();
        foreach (var word in line.Split(' '))
        {
            if (b.Length > 0) b.Append(' ');
            b.Append(word.Length > 2 * EchoLength ? Echo(word) : Escaped(word));
            if (b.Length > LineLength) return $"{Head(b.ToString(), LineLength)}… ({line.Length} characters)";
        }
        return b.ToString();
    }

    /// <summary>Control characters as \xNN; everything else, emoji included, as it is.</summary>
    private static string Escaped(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text)
            if (char.IsControl(c)) b.Append(c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
            else b.Append(c);
        return b.ToString();
    }

    /// <summary>The first <paramref name="length"/> characters, never half of a surrogate pair.</summary>
    private static string Head(string text, int length) =>
        text.Length <= length ? text : text[..(char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)];

    private static bool IsUnprintable(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD'
        || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned;
}
