/*
 * Paints a poster in one pass, from back to front: gradient, rings, glow, play triangle, dark
 * shade, then the two lines of text. Later layers cover earlier ones, so the order of the blocks
 * is part of the look. Stable turns the title into the seed for the rings, while the palette comes
 * from the place and the typefaces from the font folder.
 */
using SkiaSharp;

namespace Quirelle.App.Catalogue;

/// <summary>
/// Draws the cell picture of a theme that brings none (and of placeholder cells): a two-colour
/// gradient with soft rings, the theme's name and its category, as a PNG. The same name gives
/// the same picture; neighbours in a category take neighbouring palettes.
/// </summary>
public static class PosterPainter
{
    public const int Width = 340;
    public const int Height = 467;

    private static readonly (SKColor Top, SKColor Bottom)[] Palettes =
    [
        (new SKColor(0xF2, 0x5F, 0x7A), new SKColor(0x6A, 0x1B, 0x9A)),
        (new SKColor(0xFF, 0xA7, 0x26), new SKColor(0xD8, 0x1B, 0x60)),
        (new SKColor(0x26, 0xC6, 0xDA), new SKColor(0x28, 0x35, 0x93)),
        (new SKColor(0x66, 0xBB, 0x6A), new SKColor(0x00, 0x69, 0x5C)),
        (new SKColor(0xAB, 0x47, 0xBC), new SKColor(0x1A, 0x23, 0x7E)),
        (new SKColor(0xFF, 0x70, 0x43), new SKColor(0x4E, 0x34, 0x2E)),
        (new SKColor(0x29, 0xB6, 0xF6), new SKColor(0x00, 0x83, 0x8F)),
        (new SKColor(0xEC, 0x40, 0x7A), new SKColor(0xFF, 0xB3, 0x00)),
    ];

    public static byte[] Paint(string title, string subtitle, int place, string? fontDir)
    {
        var seed = Stable(title);
        // The place must not be negative. With eight palettes, place 8 starts again at the first.
        var (top, bottom) = Palettes[place % Palettes.Length];
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width * 0.4f, Height), [top, bottom], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            canvas.DrawRect(0, 0, Width, Height, fill);

        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = new SKColor(255, 255, 255, 46) })
        {
            // Each ring draws four numbers in a fixed order: stroke, x, y, radius. Adding or
            // reordering calls changes the rings of existing titles.
            var rnd = new Random(seed);
            for (var i = 0; i < 6; i++)
            {
                ring.StrokeWidth = 6 + rnd.Next(18);
                // Centres stay in the upper two thirds (y from 0 to 310), and radii run from 30 to
                // 149.
                canvas.DrawCircle(rnd.Next(Width), rnd.Next(Height * 2 / 3), 30 + rnd.Next(120), ring);
            }
        }
        using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 34) })
            canvas.DrawCircle(Width / 2f, Height * 0.38f, 92, glow);
        using (var play = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 220) })
        using (var path = new SKPath())
        {
            path.MoveTo(Width / 2f - 24, Height * 0.38f - 34);
            path.LineTo(Width / 2f + 36, Height * 0.38f);
            path.LineTo(Width / 2f - 24, Height * 0.38f + 34);
            path.Close();
            canvas.DrawPath(path, play);
        }
        // Darkens the lowest 40 percent, from y 280 down, so the white text stands out on bright
        // palettes.
        using (var shade = SKShader.CreateLinearGradient(new SKPoint(0, Height * 0.6f), new SKPoint(0, Height), [SKColors.Transparent, new SKColor(0, 0, 0, 120)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shade })
            canvas.DrawRect(0, Height * 0.6f, Width, Height * 0.4f, fill);

        using var bold = Typeface(fontDir, "DejaVuSans-Bold.ttf");
        using var regular = Typeface(fontDir, "DejaVuSans.ttf");
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // Shrinks in steps of 2 until the title fits 300 pixels, stopping at 16 whether it fits or
        // not.
        var size = 40f;
        using var titleFont = new SKFont(bold, size);
        while (titleFont.MeasureText(title) > Width - 40 && size > 16) titleFont.Size = size -= 2;
        canvas.DrawText(title, 22, Height - 58, SKTextAlign.Left, titleFont, text);
        using var subFont = new SKFont(regular, 20);
        // The paint is shared, so the title must be drawn before this fainter white is set.
        text.Color = new SKColor(255, 255, 255, 210);
        canvas.DrawText(subtitle.ToUpperInvariant(), 24, Height - 26, SKTextAlign.Left, subFont, text);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// Without the font file the system's default typeface is used, so the lettering can then
    /// differ between machines.
    /// </summary>
    private static SKTypeface Typeface(string? fontDir, string file)
    {
        var path = fontDir == null ? null : Path.Combine(fontDir, file);
        return path != null && File.Exists(path) ? SKTypeface.FromFile(path) : SKTypeface.Default;
    }

    // string.GetHashCode differs between runs; the picture must not.
    private static int Stable(string s)
    {
        // Long titles overflow int; wrapping keeps that from throwing in a checked build.
        unchecked
        {
            // For "ab": 17 * 31 + 97 = 624, then 624 * 31 + 98 = 19442.
            var h = 17;
            foreach (var c in s) h = h * 31 + c;
            // Clears the sign bit, so the seed is never negative.
            return h & 0x7fffffff;
        }
    }
}
