using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>One placed piece of a laid-out text: its offset from the rectangle's top-left (x right, y down), style and width.</summary>
public readonly record struct PlacedRun(string Text, Vector2 Offset, float Width, float Size, Color? Color, bool Bold, bool Italic);

/// <summary>
/// Lays styled runs into lines: breaks at newlines, wraps at spaces when a width is given (a
/// word longer than the line is broken by characters), aligns each line and the block.
/// </summary>
public static class TextLayout
{
    public static List<PlacedRun> Build(IReadOnlyList<TextRun> runs, Func<string, float, bool, bool, float> measure,
        float size, float lineSpacing, RectF rect, TextAnchor anchor, bool wrap, bool truncate)
    {
        var lines = new List<List<PlacedRun>>();
        var lineHeights = new List<float>();
        var current = new List<PlacedRun>();
        var x = 0f;
        var lineSize = 0f;

        void NewLine()
        {
            lines.Add(current);
            lineHeights.Add((lineSize > 0 ? lineSize : size) * 1.2f * lineSpacing);
            current = new List<PlacedRun>();
            x = 0;
            lineSize = 0;
        }

        void Place(string piece, TextRun r, float s)
        {
            if (piece.Length == 0) return;
            var w = measure(piece, s, r.Bold, r.Italic);
            current.Add(new PlacedRun(piece, new Vector2(x, 0), w, s, r.Color, r.Bold, r.Italic));
            x += w;
            lineSize = MathF.Max(lineSize, s);
        }

        foreach (var r in runs)
        {
            var s = r.Size ?? size;
            var paragraphs = r.Text.Replace("\r\n", "\n").Split('\n');
            for (var p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0) NewLine();
                if (!wrap) { Place(paragraphs[p], r, s); continue; }
                foreach (var word in SplitKeepingSpaces(paragraphs[p]))
                {
                    var w = measure(word, s, r.Bold, r.Italic);
                    if (x > 0 && x + w > rect.Width && word.Trim().Length > 0) NewLine();
                    if (x == 0 && word.Trim().Length == 0 && current.Count == 0 && lines.Count > 0) continue;
                    if (w > rect.Width && x == 0) { BreakLongWord(word, r, s); continue; }
                    Place(word, r, s);
                }
            }
        }
        NewLine();

        void BreakLongWord(string word, TextRun r, float s)
        {
            var start = 0;
            while (start < word.Length)
            {
                var len = 1;
                while (start + len < word.Length && measure(word.Substring(start, len + 1), s, r.Bold, r.Italic) <= rect.Width) len++;
                Place(word.Substring(start, len), r, s);
                start += len;
                if (start < word.Length) NewLine();
            }
        }

        var total = 0f;
        foreach (var h in lineHeights) total += h;
        var col = (int)anchor % 3;
        var row = (int)anchor / 3;
        var y = row switch { 0 => 0f, 1 => (rect.Height - total) / 2, _ => rect.Height - total };
        var placed = new List<PlacedRun>();
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (truncate && y + lineHeights[l] > rect.Height + 0.5f && l > 0) break;
            // A wrapped line's trailing space takes no part in its alignment.
            var width = 0f;
            if (line.Count > 0)
            {
                var last = line[^1];
                var trimmed = last.Text.TrimEnd(' ');
                width = last.Offset.X + (trimmed.Length == last.Text.Length ? last.Width : measure(trimmed, last.Size, last.Bold, last.Italic));
            }
            var offsetX = col switch { 0 => 0f, 1 => (rect.Width - width) / 2, _ => rect.Width - width };
            foreach (var run in line)
            {
                // Runs of a smaller size sit on the line's baseline.
                var drop = (lineHeights[l] / (1.2f * lineSpacing) - run.Size) * 0.8f;
                placed.Add(run with { Offset = new Vector2(run.Offset.X + offsetX, y + drop) });
            }
            y += lineHeights[l];
        }
        return placed;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != ' ') continue;
            yield return s.Substring(start, i + 1 - start);
            start = i + 1;
        }
        if (start < s.Length) yield return s[start..];
    }
}
