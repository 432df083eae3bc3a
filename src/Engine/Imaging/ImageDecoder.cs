using SkiaSharp;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Imaging;

/// <summary>
/// Decodes JPEG, PNG, WebP (and what else the decoder knows) through SkiaSharp: the EXIF
/// orientation is applied, and a picture longer than <see cref="MaxLongestSide"/> on its longest
/// side is scaled down while decoding, so no picture costs more than its scaled size and a
/// bounded working set: JPEGs and WebPs decode at a reduced scale, large PNGs a row at a time,
/// averaged down as the rows come. The header is checked first: a picture that claims more than
/// <see cref="MaxPixels"/> pixels (or more than <see cref="MaxSide"/> a side) is refused before anything is allocated. Bad input raises
/// <see cref="ImageDecodeException"/>.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The longest side a decoded picture may have; larger ones are scaled down to it.</summary>
    public static int MaxLongestSide { get; set; } = 2048;

    /// <summary>The most pixels a picture may claim in its header (500 million, such as 25 000 × 20 000).</summary>
    public const long MaxPixels = 500_000_000;

    /// <summary>The widest or tallest a picture may claim to be, in pixels (a row of it is read whole).</summary>
    public const int MaxSide = 100_000;

    /// <summary>Pictures at most this many times their scaled size decode whole and are then resized; larger ones are read a row at a time.</summary>
    private const int WholeDecodeFactor = 4;

    /// <summary>The most pixels a picture that cannot be scaled while it decodes may have (an interlaced PNG, say).</summary>
    private const long WholeDecodeCeiling = 64_000_000;

    /// <summary>File name endings of the pictures this decoder reads, lower case.</summary>
    public static readonly IReadOnlyList<string> FileExtensions = [".jpg", ".jpeg", ".png", ".webp"];

    /// <summary>Whether a file name ends like a picture this decoder reads (any letter case).</summary>
    public static bool IsPictureFile(string path) => FileExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>
    /// The size a picture needs to cover, such as the recording's 720 × 1280 canvas: a picture
    /// is decoded no larger than it takes to cover it (nor longer than <see cref="MaxLongestSide"/>).
    /// Null: only the longest side is bounded.
    /// </summary>
    public static (int Width, int Height)? CoverSize { get; set; }

    public static DecodedImage Decode(byte[] bytes, int? maxLongestSide = null)
    {
        if (bytes == null || bytes.Length == 0) throw new ImageDecodeException("the image file is empty");
        var longest = maxLongestSide ?? MaxLongestSide;
        var cover = CoverSize;
        return DecodedPictureStore.TryTake(bytes, longest, cover) ?? DecodeHere(bytes, longest, cover);
    }

    /// <summary>Decodes in this process, whatever another has decoded.</summary>
    internal static DecodedImage DecodeHere(byte[] bytes, int longest, (int Width, int Height)? cover)
    {
        if (bytes == null || bytes.Length == 0) throw new ImageDecodeException("the image file is empty");
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new ImageDecodeException("not a readable image (unknown or corrupt format)");
        return Decode(codec, () => new MemoryStream(bytes, writable: false), longest, cover);
    }

    /// <summary>Decodes a picture file, read as it decodes (the file is never held whole in memory).</summary>
    public static DecodedImage DecodeFile(string path, int? maxLongestSide = null)
    {
        using var codec = OpenFile(path);
        return Decode(codec, () => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), maxLongestSide ?? MaxLongestSide, CoverSize);
    }

    /// <summary>The upright size of a picture file from its header alone, checked against <see cref="MaxPixels"/>.</summary>
    public static (int Width, int Height) ReadHeader(string path)
    {
        using var codec = OpenFile(path);
        var (w, h) = CheckedSize(codec);
        return (int)codec.EncodedOrigin >= 5 ? (h, w) : (w, h);
    }

    private static SKCodec OpenFile(string path)
    {
        if (RegularFile.Problem(path) is { } problem) throw new ImageDecodeException($"the picture {problem}");
        if (new FileInfo(path).Length == 0) throw new ImageDecodeException("the image file is empty");
        SKStream? stream = null;
        try
        {
            stream = new SKFileStream(path);
            if (!((SKFileStream)stream).IsValid) throw new ImageDecodeException("the image file cannot be opened");
            // The codec owns the stream from here on.
            var codec = SKCodec.Create(stream, out _);
            if (codec == null) throw new ImageDecodeException("not a readable image (unknown or corrupt format)");
            stream = null;
            return codec;
        }
        finally { stream?.Dispose(); }
    }

    private static (int, int) CheckedSize(SKCodec codec)
    {
        var full = codec.Info;
        if (full.Width <= 0 || full.Height <= 0) throw new ImageDecodeException("the image has no pixels");
        if ((long)full.Width * full.Height > MaxPixels)
            throw new ImageDecodeException($"the image claims {full.Width} × {full.Height} pixels, more than the limit of {MaxPixels:N0} pixels");
        if (Math.Max(full.Width, full.Height) > MaxSide)
            throw new ImageDecodeException($"the image claims {full.Width} × {full.Height} pixels, longer than the limit of {MaxSide:N0} pixels a side");
        return (full.Width, full.Height);
    }

    private static DecodedImage Decode(SKCodec codec, Func<Stream> open, int maxLongestSide, (int Width, int Height)? cover)
    {
        var limit = Math.Max(1, maxLongestSide);
        var (fullWidth, fullHeight) = CheckedSize(codec);
        var longest = Math.Max(fullWidth, fullHeight);
        // The scale that keeps the longest side within the limit, and, smaller still, the one that just covers the cover size (as stored: a turned picture covers it turned).
        var scale = Math.Min(1.0, (double)limit / longest);
        if (cover is { Width: > 0, Height: > 0 } c)
        {
            var (cw, ch) = (int)codec.EncodedOrigin >= 5 ? (c.Height, c.Width) : (c.Width, c.Height);
            scale = Math.Min(scale, Math.Max((double)cw / fullWidth, (double)ch / fullHeight));
        }
        var target = scale >= 1 ? new SKSizeI(fullWidth, fullHeight)
            : new SKSizeI(Math.Max(1, (int)Math.Round(fullWidth * scale)), Math.Max(1, (int)Math.Round(fullHeight * scale)));

        // Let the decoder reduce as far as it can while staying at or above the target on both sides; the rest is resampled.
        var size = new SKSizeI(fullWidth, fullHeight);
        if (target != size)
            foreach (var k in (ReadOnlySpan<float>)[0.125f, 0.25f, 0.5f])
            {
                var s = codec.GetScaledDimensions(k);
                if (s.Width > 0 && s.Height > 0 && s.Width <= fullWidth && s.Width >= target.Width && s.Height >= target.Height) { size = s; break; }
            }

        byte[] rgba;
        int width, height;
        var pixels = (long)size.Width * size.Height;
        if (pixels > (long)WholeDecodeFactor * target.Width * target.Height && (codec.EncodedFormat == SKEncodedImageFormat.Png || pixels > WholeDecodeCeiling))
        {
            rgba = DecodeInRows(open, target);
            (width, height) = (target.Width, target.Height);
        }
        else (rgba, width, height) = DecodeWhole(codec, size, target);
        return Orient(width, height, rgba, (int)codec.EncodedOrigin);
    }

    private static (byte[], int, int) DecodeWhole(SKCodec codec, SKSizeI size, SKSizeI target)
    {
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (bitmap.GetPixels() == IntPtr.Zero) throw new ImageDecodeException("the image is too large to decode");
        Check(codec.GetPixels(info, bitmap.GetPixels()));
        if (size == target) return (bitmap.GetPixelSpan().ToArray(), size.Width, size.Height);
        var scaled = new SKImageInfo(target.Width, target.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var resized = bitmap.Resize(scaled, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
            ?? throw new ImageDecodeException("the image cannot be scaled down");
        return (resized.GetPixelSpan().ToArray(), target.Width, target.Height);
    }

    /// <summary>Reads a large PNG a row at a time, scaling it down as the rows come.</summary>
    private static byte[] DecodeInRows(Func<Stream> open, SKSizeI target)
    {
        using var png = PngRowReader.TryOpen(open())
            ?? throw new ImageDecodeException("the image is too large to decode whole, and only non-interlaced PNGs are read a row at a time");
        var scaler = new BoxDownscaler(png.Width, png.Height, target.Width, target.Height);
        var row = new byte[png.Width * 4];
        try
        {
            while (!scaler.IsComplete)
            {
                png.ReadRow(row);
                scaler.AddRow(row);
            }
        }
        catch (InvalidDataException e) { throw new ImageDecodeException($"the PNG is corrupt ({e.Message})"); }
        return scaler.Rgba;
    }

    private static void Check(SKCodecResult result)
    {
        if (result != SKCodecResult.Success)
            throw new ImageDecodeException(result == SKCodecResult.IncompleteInput ? "the image file is truncated" : $"the image cannot be decoded ({result})");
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
