using System.Numerics;
using System.Text;
using RlFontData = Raylib_cs.Font;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>
/// Turns a line of text into one textured quad per glyph of a loaded font's atlas, placed exactly
/// as Raylib's text drawing places them (the same float arithmetic in the same order: glyph
/// offsets and padding scaled by size ÷ base size, advances plus spacing, spaces and tabs
/// skipped, unknown characters drawn as '?'), so the letters land on the same pixels.
/// </summary>
internal sealed class GlyphQuads
{
    private readonly struct Glyph(float x, float y, float width, float height, int offsetX, int offsetY, int advanceX)
    {
        public readonly float X = x, Y = y, Width = width, Height = height;
        public readonly int OffsetX = offsetX, OffsetY = offsetY, AdvanceX = advanceX;
    }

    private readonly Glyph[] glyphs;
    private readonly Dictionary<int, int> index = new();
    private readonly int fallback;
    private readonly int baseSize, padding;
    private readonly float atlasWidth, atlasHeight;
    private readonly uint texture;

    private GlyphQuads(Glyph[] glyphs, int[] codepoints, int baseSize, int padding, int atlasWidth, int atlasHeight, uint texture)
    {
        this.glyphs = glyphs;
        this.baseSize = baseSize;
        this.padding = padding;
        this.atlasWidth = atlasWidth;
        this.atlasHeight = atlasHeight;
        this.texture = texture;
        // The first glyph of a code point wins; a missing one falls back to the last '?'.
        for (var i = 0; i < codepoints.Length; i++)
        {
            index.TryAdd(codepoints[i], i);
            if (codepoints[i] == '?') fallback = i;
        }
    }

    public static unsafe GlyphQuads Of(RlFontData font)
    {
        var glyphs = new Glyph[font.GlyphCount];
        var codepoints = new int[font.GlyphCount];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var r = font.Recs[i];
            var g = font.Glyphs[i];
            glyphs[i] = new Glyph(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, g.AdvanceX);
            codepoints[i] = g.Value;
        }
        return new GlyphQuads(glyphs, codepoints, font.BaseSize, font.GlyphPadding, font.Texture.Width, font.Texture.Height, font.Texture.Id);
    }

    /// <summary>
    /// Adds the glyph quads of a single line to a batch, turned by <paramref name="rotation"/> degrees
    /// (clockwise on the target) about <paramref name="position"/>; false (nothing added) for text with a line break.
    /// </summary>
    public bool Build(string text, Vector2 position, float fontSize, float spacing, uint rgba, VertexBatch batch, float rotation = 0)
    {
        var end = text.IndexOf('\0');
        var line = end < 0 ? text.AsSpan() : text.AsSpan(0, end);
        if (line.Contains('\n')) return false;

        var drawn = 0;
        foreach (var rune in line.EnumerateRunes())
            if (rune.Value is not (' ' or '\t')) drawn++;
        if (drawn == 0) return true;
        var first = batch.Reserve(texture, drawn * 6);
        var quads = batch.Slot(first, drawn * 6);

        var scale = fontSize / baseSize;
        var pad = (float)padding;
        var offsetX = 0f;
        var q = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = glyphs[index.TryGetValue(rune.Value, out var i) ? i : fallback];
            if (rune.Value is not (' ' or '\t'))
            {
                var x = position.X + offsetX + g.OffsetX * scale - pad * scale;
                var y = position.Y + g.OffsetY * scale - pad * scale;
                var w = (g.Width + 2.0f * pad) * scale;
                var h = (g.Height + 2.0f * pad) * scale;
                var sx = g.X - pad;
                var sy = g.Y - pad;
                var sw = g.Width + 2.0f * pad;
                var sh = g.Height + 2.0f * pad;
                var u0 = sx / atlasWidth;
                var u1 = (sx + sw) / atlasWidth;
                var v0 = sy / atlasHeight;
                var v1 = (sy + sh) / atlasHeight;
                var topLeft = new Vertex(new Vector3(x, y, 0), new Vector2(u0, v0), rgba);
                var bottomLeft = new Vertex(new Vector3(x, y + h, 0), new Vector2(u0, v1), rgba);
                var bottomRight = new Vertex(new Vector3(x + w, y + h, 0), new Vector2(u1, v1), rgba);
                var topRight = new Vertex(new Vector3(x + w, y, 0), new Vector2(u1, v0), rgba);
                // A quad is the two triangles Raylib makes of it.
                quads[q++] = topLeft; quads[q++] = bottomLeft; quads[q++] = bottomRight;
                quads[q++] = topLeft; quads[q++] = bottomRight; quads[q++] = topRight;
            }
            offsetX += g.AdvanceX == 0 ? g.Width * scale + spacing : g.AdvanceX * scale + spacing;
        }
        if (rotation != 0) Turn(quads, position, rotation);
        return true;
    }

    /// <summary>Turns placed vertices about a point (upright text keeps Raylib's exact float arithmetic).</summary>
    private static void Turn(Span<Vertex> quads, Vector2 about, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
        foreach (ref var v in quads)
        {
            var dx = v.Position.X - about.X;
            var dy = v.Position.Y - about.Y;
            v.Position = new Vector3(about.X + dx * cos - dy * sin, about.Y + dx * sin + dy * cos, v.Position.Z);
        }
    }
}
