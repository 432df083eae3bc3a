using System.Globalization;
using System.Text;
using ICU4N;
using ICU4N.Globalization;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// A styled text shaped once, independent of the size it is finally drawn at: split into
/// paragraphs at line breaks, each resolved by the bidirectional algorithm, cut into runs of one
/// face, direction and size (the face picked per grapheme cluster, <see cref="Font.Pick"/>),
/// each run shaped by HarfBuzz. Advances are canvas units at the text's own size; a layout
/// scales them by a factor (best fit tries several without shaping again).
/// </summary>
public sealed class ShapedText
{
    internal readonly record struct Paragraph(int Start, int End, byte Level, int FirstItem, int ItemCount, int FirstBreak, int BreakCount);

    internal readonly record struct Item(int Start, int End, byte Level, FontFace Face, float Size, float Scale, ShapedGlyph[] Glyphs);

    private ShapedText(string text, Font font, float size)
    {
        Text = text;
        Font = font;
        BaseSize = size;
        var regular = font.Regular;
        EmPerSize = regular.UnitsPerEm / (float)(regular.Ascent - regular.Descent);
        AscentPerSize = regular.Ascent / (float)(regular.Ascent - regular.Descent);
        Advance = new float[text.Length];
        CanBreakBefore = new bool[text.Length + 1];
        StyleOf = new int[text.Length];
    }

    /// <summary>The text without its tags.</summary>
    public string Text { get; }

    public Font Font { get; }

    /// <summary>The size of text without a size tag.</summary>
    public float BaseSize { get; }

    /// <summary>Em size per unit of size: the size is the family's ascent-to-descent height, as the shipped fonts were always drawn.</summary>
    internal float EmPerSize { get; }

    /// <summary>The baseline's depth below a line's top, per unit of size.</summary>
    internal float AscentPerSize { get; }

    internal List<TextRun> Styles { get; } = new();

    internal int[] StyleOf { get; }

    /// <summary>Each character's share of the advance (a cluster's whole advance sits on its first character).</summary>
    internal float[] Advance { get; }

    /// <summary>True where a word that is too long may be cut: at grapheme and glyph cluster boundaries.</summary>
    internal bool[] CanBreakBefore { get; }

    internal List<Paragraph> Paragraphs { get; } = new();

    internal List<Item> Items { get; } = new();

    /// <summary>Line break opportunities, offsets into <see cref="Text"/>.</summary>
    internal List<int> Breaks { get; } = new();

    public static ShapedText Shape(IReadOnlyList<TextRun> runs, Font font, float size)
    {
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        // A tab is a space; other control characters take no room (a zero-width space keeps every offset).
        for (var i = 0; i < sb.Length; i++)
        {
            var c = sb[i];
            if (c == '\t') sb[i] = ' ';
            else if (char.IsControl(c) && !IsParagraphEnd(c)) sb[i] = '\u200B';
        }
        var shaped = new ShapedText(sb.ToString(), font, size);
        var at = 0;
        foreach (var r in runs)
        {
            var style = shaped.Styles.Count;
            shaped.Styles.Add(r with { Size = r.Size ?? size });
            Array.Fill(shaped.StyleOf, style, at, r.Text.Length);
            at += r.Text.Length;
        }
        if (shaped.Styles.Count == 0) shaped.Styles.Add(new TextRun("", null, false, false, size));
        var text = shaped.Text;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && !IsParagraphEnd(text[i])) continue;
            shaped.AddParagraph(start, i);
            // A carriage return and line feed end one line.
            if (i + 1 < text.Length && text[i] == '\r' && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        return shaped;
    }

    private static bool IsParagraphEnd(char c) => c is '\n' or '\r' or '\u2028' or '\u2029' or '\u0085';

    private void AddParagraph(int start, int end)
    {
        var para = Text[start..end];
        var level = Bidi.ParagraphLevel(para);
        var levels = new byte[para.Length];
        Bidi.ResolveLevels(para, level, levels);
        var firstItem = Items.Count;
        var firstBreak = Breaks.Count;
        var breaks = new List<int>();
        LineBreaks.Find(para, breaks);
        foreach (var b in breaks) Breaks.Add(start + b);

        FontFace? previous = null;
        int itemStart = 0;
        FontFace? itemFace = null;
        byte itemLevel = 0;
        float itemSize = 0;
        for (var i = 0; i < para.Length;)
        {
            var len = StringInfo.GetNextTextElementLength(para.AsSpan(i));
            if (len <= 0) len = 1;
            var cluster = para.AsSpan(i, len);
            var style = Styles[StyleOf[start + i]];
            var script = ScriptOf(cluster);
            var face = Font.Pick(cluster, script, IsEmoji(cluster), style.Bold, style.Italic, previous);
            var size = style.Size ?? BaseSize;
            if (itemFace != null && (face != itemFace || levels[i] != itemLevel || size != itemSize))
            {
                AddItem(para, start, itemStart, i, itemLevel, itemFace, itemSize);
                itemFace = null;
            }
            if (itemFace == null)
            {
                itemFace = face;
                itemStart = i;
                itemLevel = levels[i];
                itemSize = size;
            }
            CanBreakBefore[start + i] = true;
            previous = face;
            i += len;
        }
        if (itemFace != null) AddItem(para, start, itemStart, para.Length, itemLevel, itemFace, itemSize);
        Paragraphs.Add(new Paragraph(start, end, level, firstItem, Items.Count - firstItem, firstBreak, Breaks.Count - firstBreak));
    }

    private void AddItem(string para, int paraStart, int from, int to, byte level, FontFace face, float size)
    {
        var run = face.Shape(para, from, to, level % 2 == 1);
        var scale = size * EmPerSize / face.UnitsPerEm;
        var glyphs = new ShapedGlyph[run.Glyphs.Length];
        var starts = new bool[to - from];
        for (var g = 0; g < glyphs.Length; g++)
        {
            var sg = run.Glyphs[g];
            glyphs[g] = sg with { Cluster = sg.Cluster + paraStart };
            Advance[sg.Cluster + paraStart] += sg.Advance * scale;
            starts[sg.Cluster - from] = true;
        }
        // Inside a ligature or a mark's cluster no cut is made.
        for (var k = 1; k < starts.Length; k++) if (!starts[k]) CanBreakBefore[paraStart + from + k] = false;
        Items.Add(new Item(paraStart + from, paraStart + to, level, face, size, scale, glyphs));
    }

    /// <summary>The cluster's script: its first letter's, or common for spaces, digits and punctuation.</summary>
    private static int ScriptOf(ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            var s = UScript.GetScript(rune.Value);
            if (s is not (UScript.Common or UScript.Inherited)) return s;
        }
        return UScript.Common;
    }

    /// <summary>Whether a cluster shows as an emoji picture: emoji by default, or asked for by a selector, modifier, joiner, keycap or flag.</summary>
    internal static bool IsEmoji(ReadOnlySpan<char> cluster)
    {
        var first = true;
        var pictographic = false;
        foreach (var rune in cluster.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == 0xFE0E) return false;
            if (first)
            {
                if (UChar.HasBinaryProperty(cp, UProperty.Emoji_Presentation) || cp is >= 0x1F1E6 and <= 0x1F1FF) return true;
                pictographic = UChar.HasBinaryProperty(cp, UProperty.Emoji);
                first = false;
                continue;
            }
            if (pictographic && (cp is 0xFE0F or 0x200D or 0x20E3 or (>= 0x1F3FB and <= 0x1F3FF))) return true;
        }
        return false;
    }
}
