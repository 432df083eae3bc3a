using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// One glyph placed by a layout: its face and glyph id, its origin on the baseline relative to the
/// box's top-left (x right, y down, canvas units), its em size, its colour (null: the text's own),
/// the line it is on and the character of the text it starts at.
/// </summary>
public readonly record struct PlacedGlyph(FontFace Face, ushort Id, float X, float Y, float Em, Color? Color, int Line, int Cluster);

/// <summary>A shown line: its characters [Start, End) of the text without trailing spaces, its left edge, top, baseline, height and width.</summary>
public readonly record struct TextLine(int Start, int End, float X, float Top, float Baseline, float Height, float Width);

/// <summary>
/// Lays a shaped text into a box: a line per paragraph, wrapped where Unicode line breaking allows
/// when a width is given (a word longer than the line is cut between grapheme clusters); each
/// line's runs in display order (the bidirectional algorithm's reordering), its trailing spaces
/// taking no part in its width or alignment; lines aligned and, when truncating, the lines that do
/// not fit below the box left out before the block is aligned, so nothing is drawn above or below the box.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(ShapedText shaped) => Shaped = shaped;

    public ShapedText Shaped { get; }

    /// <summary>Glyphs of the shown lines, line by line, left to right.</summary>
    public List<PlacedGlyph> Glyphs { get; } = new();

    /// <summary>The shown lines.</summary>
    public List<TextLine> Lines { get; } = new();

    /// <summary>Every line the text makes, shown or not.</summary>
    public int LineCount { get; private set; }

    /// <summary>Height of every line together, shown or not.</summary>
    public float TotalHeight { get; private set; }

    /// <summary>The widest line's width.</summary>
    public float Width { get; private set; }

    /// <summary>Whether a word had to be cut because it is wider than the box.</summary>
    public bool CutWord { get; private set; }

    /// <summary>The size factor the layout was made at (best fit's choice over the text's own size).</summary>
    public float Factor { get; private set; }

    /// <summary>Whether every line fits the box (and, without wrapping, every line's width).</summary>
    public bool Fits(RectF rect, bool wrap) => TotalHeight <= rect.Height + 0.5f && (wrap ? !CutWord : Width <= rect.Width + 0.5f);

    public static TextLayout Build(ShapedText shaped, float factor, float lineSpacing, RectF rect, TextAnchor anchor, bool wrap, bool truncate)
    {
        var layout = new TextLayout(shaped) { Factor = factor };
        var lines = new List<(int Start, int End, int Paragraph)>();
        for (var p = 0; p < shaped.Paragraphs.Count; p++) layout.Break(p, factor, rect.Width, wrap, lines);

        var text = shaped.Text;
        var heights = new float[lines.Count];
        var sizes = new float[lines.Count];
        var total = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var (start, end, _) = lines[l];
            var size = 0f;
            for (var i = start; i < end; i++) size = MathF.Max(size, shaped.Styles[shaped.StyleOf[i]].Size ?? shaped.BaseSize);
            if (size == 0) size = start < text.Length ? shaped.Styles[shaped.StyleOf[start]].Size ?? shaped.BaseSize : shaped.BaseSize;
            sizes[l] = size * factor;
            heights[l] = sizes[l] * 1.2f * lineSpacing;
            total += heights[l];
        }
        layout.LineCount = lines.Count;
        layout.TotalHeight = total;

        var shown = lines.Count;
        var shownHeight = total;
        if (truncate)
        {
            shownHeight = 0;
            shown = 0;
            // The first line is kept even when it alone is taller than the box.
            while (shown < lines.Count && (shown == 0 || shownHeight + heights[shown] <= rect.Height + 0.5f)) shownHeight += heights[shown++];
        }
        var col = (int)anchor % 3;
        var row = (int)anchor / 3;
        var y = row switch { 0 => 0f, 1 => (rect.Height - shownHeight) / 2, _ => rect.Height - shownHeight };
        Span<int> order = stackalloc int[64];
        for (var l = 0; l < shown; l++)
        {
            var (start, end, p) = lines[l];
            var width = 0f;
            for (var i = start; i < end; i++) width += shaped.Advance[i] * factor;
            var x = col switch { 0 => 0f, 1 => (rect.Width - width) / 2, _ => rect.Width - width };
            var baseline = y + sizes[l] * shaped.AscentPerSize;
            layout.PlaceLine(shaped.Paragraphs[p], start, end, x, baseline, factor, l, order);
            layout.Lines.Add(new TextLine(start, end, x, y, baseline, heights[l], width));
            y += heights[l];
        }
        return layout;
    }

    /// <summary>Cuts a paragraph into lines: [start, end) without trailing spaces.</summary>
    private void Break(int p, float factor, float maxWidth, bool wrap, List<(int, int, int)> lines)
    {
        var para = Shaped.Paragraphs[p];
        var adv = Shaped.Advance;
        var text = Shaped.Text;
        void Commit(int s, int e)
        {
            while (e > s && char.IsWhiteSpace(text[e - 1])) e--;
            var w = 0f;
            for (var i = s; i < e; i++) w += adv[i] * factor;
            Width = MathF.Max(Width, w);
            lines.Add((s, e, p));
        }
        if (!wrap || para.End == para.Start)
        {
            Commit(para.Start, para.End);
            return;
        }
        var lineStart = para.Start;
        var x = 0f;
        var last = para.Start;
        for (var k = 0; k < para.BreakCount; k++)
        {
            var b = Shaped.Breaks[para.FirstBreak + k];
            var seg = 0f;
            for (var i = last; i < b; i++) seg += adv[i] * factor;
            var trimmedEnd = b;
            while (trimmedEnd > last && char.IsWhiteSpace(text[trimmedEnd - 1])) trimmedEnd--;
            var segTrimmed = 0f;
            for (var i = last; i < trimmedEnd; i++) segTrimmed += adv[i] * factor;
            if (lineStart < last && x + segTrimmed > maxWidth)
            {
                Commit(lineStart, last);
                lineStart = last;
                x = 0;
            }
            if (lineStart == last && segTrimmed > maxWidth)
            {
                // A word wider than the line: cut it where a cluster starts, as late as it still fits.
                CutWord = true;
                var w = 0f;
                for (var i = last; i < trimmedEnd; i++)
                {
                    var a = adv[i] * factor;
                    if (i > lineStart && Shaped.CanBreakBefore[i] && w + a > maxWidth)
                    {
                        Commit(lineStart, i);
                        lineStart = i;
                        w = 0;
                    }
                    w += a;
                }
                x = w + (seg - segTrimmed);
            }
            else x += seg;
            last = b;
        }
        Commit(lineStart, para.End);
    }

    /// <summary>Places a line's glyphs: its runs cut to the line, put in display order, left to right from x.</summary>
    private void PlaceLine(ShapedText.Paragraph para, int start, int end, float x, float baseline, float factor, int line, Span<int> order)
    {
        if (end <= start) return;
        var items = Shaped.Items;
        var first = -1;
        var count = 0;
        for (var k = para.FirstItem; k < para.FirstItem + para.ItemCount; k++)
        {
            var it = items[k];
            if (it.End <= start || it.Start >= end) continue;
            if (first < 0) first = k;
            count++;
        }
        if (count == 0) return;
        Span<byte> levels = count <= 64 ? stackalloc byte[count] : new byte[count];
        var ord = count <= order.Length ? order[..count] : new int[count];
        for (var k = 0; k < count; k++) levels[k] = items[first + k].Level;
        Bidi.Reorder(levels, ord);
        var pen = x;
        foreach (var k in ord)
        {
            var it = items[first + k];
            var s = it.Scale * factor;
            var em = it.Size * factor * Shaped.EmPerSize;
            foreach (var g in it.Glyphs)
            {
                if (g.Cluster < start || g.Cluster >= end) continue;
                var color = Shaped.Styles[Shaped.StyleOf[g.Cluster]].Color;
                Glyphs.Add(new PlacedGlyph(it.Face, g.Id, pen + g.OffsetX * s, baseline - g.OffsetY * s, em, color, line, g.Cluster));
                pen += g.Advance * s;
            }
        }
    }
}
