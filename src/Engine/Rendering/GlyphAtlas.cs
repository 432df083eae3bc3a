using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// The glyphs of one face at one raster size, rasterised by Skia when first drawn and packed in
/// rows into texture pages: a page is 1024 pixels wide, starts 128 tall and doubles its height up
/// to 1024, then a new page is opened. Every text drawn with that face near that size shares the atlas.
/// Outline glyphs are stored white with their coverage as alpha (the vertex colour tints them);
/// colour glyphs keep their own colours. Sizes are raster sizes in steps of a quarter octave, so a
/// text scaled by an animation draws from a handful of atlases and each is drawn at most 19% smaller.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageWidth = 1024, FirstPageHeight = 128, MaxPageHeight = 1024, Padding = 1;
    private const int MinRaster = 8, MaxRaster = 256;

    // Per drawing thread: a texture belongs to one device at a time, and runtimes on other threads
    // (tests, tools) draw through devices of their own.
    [ThreadStatic] private static Dictionary<(FontFace, int), GlyphAtlas>? atlases;
    [ThreadStatic] private static Dictionary<int, List<Page>>? pagesBySize;

    private readonly List<Page> pages;
    private readonly Dictionary<ushort, GlyphSlot> slots = new();
    private readonly SKFont font;
    private readonly ushort[] one = new ushort[1];
    private readonly float[] widths = new float[1];
    private readonly SKRect[] bounds = new SKRect[1];

    private GlyphAtlas(FontFace face, int rasterEm)
    {
        Face = face;
        RasterEm = rasterEm;
        // Faces of one raster size share pages: a line mixing scripts and emoji draws from one texture.
        pagesBySize ??= new Dictionary<int, List<Page>>();
        if (!pagesBySize.TryGetValue(rasterEm, out pages!)) pagesBySize[rasterEm] = pages = new List<Page>();
        font = new SKFont(face.Typeface, rasterEm)
        {
            Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = false, EmbeddedBitmaps = true,
        };
    }

    public FontFace Face { get; }

    /// <summary>The em size in pixels the glyphs are rasterised at.</summary>
    public int RasterEm { get; }

    public IReadOnlyList<Texture2D> Pages => pages.ConvertAll(p => p.Texture);

    public int GlyphCount => slots.Count;

    /// <summary>The raster size for glyphs drawn at an em size in pixels: the next quarter-octave step up.</summary>
    public static int RasterSizeFor(float emPixels)
    {
        if (!(emPixels > MinRaster)) return MinRaster;
        if (emPixels >= MaxRaster) return MaxRaster;
        var step = MathF.Ceiling(MathF.Log2(emPixels) * 4 - 1e-4f);
        return Math.Min(MaxRaster, (int)MathF.Ceiling(MathF.Pow(2, step / 4) - 1e-3f));
    }

    /// <summary>The shared atlas of a face at a raster size (shared on this drawing thread).</summary>
    public static GlyphAtlas For(FontFace face, int rasterEm)
    {
        atlases ??= new Dictionary<(FontFace, int), GlyphAtlas>();
        if (atlases.TryGetValue((face, rasterEm), out var atlas)) return atlas;
        atlas = new GlyphAtlas(face, rasterEm);
        atlases[(face, rasterEm)] = atlas;
        return atlas;
    }

    /// <summary>Empties every atlas of this thread (their textures are released): the first frame's cost can then be measured again.</summary>
    public static void ClearAll()
    {
        if (pagesBySize != null)
            foreach (var list in pagesBySize.Values)
                foreach (var p in list) p.Texture.Dispose();
        pagesBySize?.Clear();
        atlases?.Clear();
    }

    /// <summary>Where a glyph sits in the atlas, rasterising it on first use.</summary>
    public GlyphSlot Get(ushort glyph)
    {
        if (slots.TryGetValue(glyph, out var slot)) return slot;
        slot = Rasterise(glyph);
        slots[glyph] = slot;
        return slot;
    }

    private unsafe GlyphSlot Rasterise(ushort glyph)
    {
        one[0] = glyph;
        font.GetGlyphWidths(one, widths, bounds, null);
        var b = bounds[0];
        if (b.Width <= 0 || b.Height <= 0) return default;
        var left = (int)MathF.Floor(b.Left);
        var top = (int)MathF.Floor(b.Top);
        var w = (int)MathF.Ceiling(b.Right) - left + 2;
        var h = (int)MathF.Ceiling(b.Bottom) - top + 2;
        var colour = Face.IsColor;
        var info = new SKImageInfo(w, h, colour ? SKColorType.Rgba8888 : SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            var id = glyph;
            using var blob = SKTextBlob.Create(new ReadOnlySpan<byte>(&id, 2), SKTextEncoding.GlyphId, font, new SKPoint(1 - left, 1 - top));
            if (blob != null) canvas.DrawText(blob, 0, 0, paint);
        }
        var (page, x, y) = Place(w + 2 * Padding, h + 2 * Padding);
        var src = new ReadOnlySpan<byte>((void*)bitmap.GetPixels(), bitmap.RowBytes * h);
        var pixels = page.Pixels;
        var stride = page.Width * 4;
        for (var row = 0; row < h; row++)
        {
            var d = (y + Padding + row) * stride + (x + Padding) * 4;
            var s = row * bitmap.RowBytes;
            for (var col = 0; col < w; col++, d += 4)
            {
                if (colour)
                {
                    // Skia's pixels are premultiplied; blending here takes straight colour.
                    var a = src[s + col * 4 + 3];
                    if (a == 0) continue;
                    pixels[d] = (byte)Math.Min(255, src[s + col * 4] * 255 / a);
                    pixels[d + 1] = (byte)Math.Min(255, src[s + col * 4 + 1] * 255 / a);
                    pixels[d + 2] = (byte)Math.Min(255, src[s + col * 4 + 2] * 255 / a);
                    pixels[d + 3] = a;
                }
                else
                {
                    pixels[d] = pixels[d + 1] = pixels[d + 2] = 255;
                    pixels[d + 3] = src[s + col];
                }
            }
        }
        page.Texture.Replace(page.Width, page.Height, pixels);
        return new GlyphSlot(page.Texture, x + Padding, y + Padding, w, h, left - 1, top - 1, colour, RasterEm);
    }

    /// <summary>Finds room for a w × h box: on the open row, a new row, the page grown taller, or a new page.</summary>
    private (Page, int X, int Y) Place(int w, int h)
    {
        var page = pages.Count > 0 ? pages[^1] : null;
        while (true)
        {
            if (page == null || w > page.Width)
            {
                page = new Page(Math.Max(PageWidth, w), Math.Max(FirstPageHeight, h));
                pages.Add(page);
            }
            if (page.RowX + w > page.Width)
            {
                page.RowY += page.RowHeight;
                page.RowX = 0;
                page.RowHeight = 0;
            }
            if (page.RowY + h <= page.Height)
            {
                var at = (page, page.RowX, page.RowY);
                page.RowX += w;
                page.RowHeight = Math.Max(page.RowHeight, h);
                return at;
            }
            if (page.Height < MaxPageHeight) page.Grow(page.RowY + h);
            else page = null;
        }
    }

    private sealed class Page
    {
        public Page(int width, int height)
        {
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
            Texture = new Texture2D(width, height) { Name = "glyph atlas" };
            Texture.Replace(width, height, Pixels);
        }

        public readonly int Width;
        public int Height;
        public byte[] Pixels;
        public readonly Texture2D Texture;
        public int RowX, RowY, RowHeight;

        /// <summary>Doubles the page's height (at least to <paramref name="needed"/>); rows run from the top, so glyphs keep their places.</summary>
        public void Grow(int needed)
        {
            var height = Height * 2;
            while (height < needed) height *= 2;
            var taller = new byte[Width * height * 4];
            Pixels.CopyTo(taller, 0);
            Height = height;
            Pixels = taller;
            Texture.Replace(Width, height, taller);
        }
    }
}

/// <summary>
/// A glyph's place in an atlas page (pixels from the page's top-left) and its bitmap's offset from
/// the pen position on the baseline (pixels at the atlas's raster em size <c>Raster</c>, y down). An empty slot is a glyph with no ink.
/// </summary>
public readonly record struct GlyphSlot(Texture2D? Page, int X, int Y, int Width, int Height, int Left, int Top, bool Colour, int Raster)
{
    public bool IsEmpty => Page == null;
}
