using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace Quirelle.Engine.Rendering.Headless;

/// <summary>
/// A font's advances without a device, read from the TrueType file, so headless layouts break
/// lines where the window does. The window's font library loads glyphs at a pixel height of
/// <see cref="BaseSize"/> (ascent minus descent of the font's horizontal header) and keeps each
/// advance as a whole pixel, truncated; a width is those advances scaled to the size, plus the
/// spacing between letters. Characters outside <see cref="GlyphSet"/>, or missing from the
/// font, count as '?'.
/// </summary>
internal sealed class HeadlessFont : IGpuFont
{
    public const int BaseSize = 64;

    private readonly Dictionary<int, int> advances = new();
    private readonly int fallback;

    public HeadlessFont(byte[] ttf)
    {
        using var data = SKData.CreateCopy(ttf);
        using var typeface = SKTypeface.FromData(data) ?? throw new InvalidDataException("not a readable TrueType font");
        var hhea = typeface.GetTableData((uint)('h' << 24 | 'h' << 16 | 'e' << 8 | 'a'));
        if (hhea == null || hhea.Length < 8) throw new InvalidDataException("the font has no horizontal header");
        var ascent = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6));
        var scale = BaseSize / (float)(ascent - descent);
        // At an em size of the font's units per em, advances come out in font units.
        using var font = new SKFont(typeface, typeface.UnitsPerEm) { Hinting = SKFontHinting.None, LinearMetrics = true, Subpixel = true };
        var glyphs = new ushort[1];
        var widths = new float[1];
        foreach (var cp in GlyphSet.Codepoints)
        {
            glyphs[0] = font.GetGlyph(cp);
            if (glyphs[0] == 0) continue;
            font.GetGlyphWidths(glyphs, widths, null);
            advances[cp] = (int)(widths[0] * scale);
        }
        fallback = advances.GetValueOrDefault('?');
    }

    public bool IsReleased { get; set; }

    /// <summary>The width of one line at a pixel size, with <paramref name="spacing"/> pixels between letters.</summary>
    public float Measure(string text, float size, float spacing)
    {
        var sum = 0;
        var n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            n++;
            sum += advances.TryGetValue(rune.Value, out var a) ? a : fallback;
        }
        return n == 0 ? 0 : sum * (size / BaseSize) + (n - 1) * spacing;
    }
}
