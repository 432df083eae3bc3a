using SkiaSharp;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Imaging;

/// <summary>
/// Decodes JPEG, PNG, WebP (and what else the decoder knows) through SkiaSharp: the EXIF
/// orientation is applied, and a picture longer than <see cref="MaxLongestSide"/> on its longest
/// side is scaled down while decoding (JPEGs decode at a reduced scale first, so a 48-megapixel
/// photo never needs its full size in memory). Bad input raises <see cref="ImageDecodeException"/>.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The longest side a decoded picture may have; larger ones are scaled down to it.</summary>
    public static int MaxLongestSide { get; set; } = 2048;

    /// <summary>File name endings of the pictures this decoder reads, lower case.</summary>
    public static readonly IReadOnlyList<string> FileExtensions = [".jpg", ".jpeg", ".png", ".webp"];

    /// <summary>Whether a file name ends like a picture this decoder reads (any letter case).</summary>
    public static bool IsPictureFile(string path) => FileExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    public static DecodedImage Decode(byte[] bytes, int? maxLongestSide = null)
    {
        var limit = Math.Max(1, maxLongestSide ?? MaxLongestSide);
        if (bytes == null || bytes.Length == 0) throw new ImageDecodeException("the image file is empty");
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new ImageDecodeException("not a readable image (unknown or corrupt format)");
        var full = codec.Info;
        if (full.Width <= 0 || full.Height <= 0) throw new ImageDecodeException("the image has no pixels");

        var longest = Math.Max(full.Width, full.Height);
        // Let the decoder reduce as far as it can while staying at or above the limit; the rest is resampled.
        var size = new SKSizeI(full.Width, full.Height);
        if (longest > limit)
            foreach (var k in (ReadOnlySpan<float>)[0.125f, 0.25f, 0.5f])
            {
                var s = codec.GetScaledDimensions(k);
                if (s.Width > 0 && s.Height > 0 && s.Width <= full.Width && Math.Max(s.Width, s.Height) >= limit) { size = s; break; }
            }
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success)
            throw new ImageDecodeException(result == SKCodecResult.IncompleteInput ? "the image file is truncated" : $"the image cannot be decoded ({result})");

        var current = bitmap;
        SKBitmap? resized = null;
        try
        {
            if (Math.Max(current.Width, current.Height) > limit)
            {
                var k = limit / (float)Math.Max(current.Width, current.Height);
                var target = new SKImageInfo(Math.Max(1, (int)MathF.Round(current.Width * k)), Math.Max(1, (int)MathF.Round(current.Height * k)), SKColorType.Rgba8888, SKAlphaType.Unpremul);
                resized = current.Resize(target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
                    ?? throw new ImageDecodeException("the image cannot be scaled down");
                current = resized;
            }
            var rgba = current.GetPixelSpan().ToArray();
            return Orient(current.Width, current.Height, rgba, (int)codec.EncodedOrigin);
        }
        finally { resized?.Dispose(); }
    }

    /// <summary>Decodes into a texture named after the file name without its folder.</summary>
    public static Texture2D DecodeTexture(byte[] bytes, string name, int? maxLongestSide = null)
    {
        var img = Decode(bytes, maxLongestSide);
        return Texture2D.FromRgba(img.Width, img.Height, img.Rgba, name);
    }

    /// <summary>Decodes into an existing texture, which takes the picture's size.</summary>
    public static void LoadImage(Texture2D texture, byte[] bytes)
    {
        var img = Decode(bytes);
        texture.Replace(img.Width, img.Height, img.Rgba);
    }

    /// <summary>Turns stored pixels upright for an EXIF orientation (1 to 8; others leave them as they are).</summary>
    public static DecodedImage Orient(int w, int h, byte[] rgba, int orientation)
    {
        if (orientation is < 2 or > 8) return new DecodedImage(w, h, rgba);
        var swap = orientation >= 5;
        var ow = swap ? h : w;
        var oh = swap ? w : h;
        var dst = new byte[rgba.Length];
        for (var y = 0; y < oh; y++)
            for (var x = 0; x < ow; x++)
            {
                var (sx, sy) = orientation switch
                {
                    2 => (w - 1 - x, y),
                    3 => (w - 1 - x, h - 1 - y),
                    4 => (x, h - 1 - y),
                    5 => (y, x),
                    6 => (y, h - 1 - x),
                    7 => (w - 1 - y, h - 1 - x),
                    _ => (w - 1 - y, x),
                };
                Buffer.BlockCopy(rgba, (sy * w + sx) * 4, dst, (y * ow + x) * 4, 4);
            }
        return new DecodedImage(ow, oh, dst);
    }
}
