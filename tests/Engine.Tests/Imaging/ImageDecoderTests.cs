/*
 * Feeds small pictures made in memory or by ffmpeg through the image decoder and checks size,
 * colour, turning and refusal of bad input. Jpeg and WithOrientation build the input most of the
 * tests start from, a red half beside a blue one, so a wrong turn, crop or mix-up of channels
 * shows in a pixel or two. Pixels are read from Rgba as four bytes each, row by row, at (row *
 * width + column) * 4. Tests that need files or a runtime open their own TestEngine and write
 * below its DataDir, so they share no state.
 */
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Platform;
using SkiaSharp;

namespace Quirelle.Engine.Tests.Imaging;

public class ImageDecoderTests
{
    /// <summary>A 4 × 2 JPEG, left half red and right half blue, optionally with an EXIF orientation.</summary>
    internal static byte[] Jpeg(int orientation = 1, int w = 4, int h = 2)
    {
        // The split is at w / 2 in whole numbers, so the default width of 4 gives columns 0 and 1
        // red and 2 and 3 blue.
        using var bmp = new SKBitmap(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) bmp.SetPixel(x, y, x < w / 2 ? SKColors.Red : SKColors.Blue);
        using var img = SKImage.FromBitmap(bmp);
        var jpeg = img.Encode(SKEncodedImageFormat.Jpeg, 100).ToArray();
        return orientation == 1 ? jpeg : WithOrientation(jpeg, orientation);
    }

    /// <summary>Inserts an EXIF segment holding only the orientation tag right after the start marker.</summary>
    internal static byte[] WithOrientation(byte[] jpeg, int orientation)
    {
        // A big-endian TIFF of 26 bytes: "MM" and 42, the offset 8 of the directory, a count of
        // one entry, then tag 0x0112 of type 3 (a 16-bit number), count 1, with the orientation in
        // the first half of its four-byte value, and a zero offset for no further directory.
        byte[] tiff = [(byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8, 0, 1, 0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)orientation, 0, 0, 0, 0, 0, 0];
        var payload = new List<byte>("Exif\0\0"u8.ToArray());
        payload.AddRange(tiff);
        // A JPEG segment's length counts its own two bytes but not the marker: 6 bytes of "Exif"
        // and two zeros plus 26 of TIFF plus 2 is 34, stored high byte first.
        var len = payload.Count + 2;
        var app1 = new List<byte> { 0xFF, 0xE1, (byte)(len >> 8), (byte)len };
        app1.AddRange(payload);
        // The first two bytes are the start marker FF D8, which must stay in front; the rest of
        // the picture follows the new segment unchanged.
        return [.. jpeg[..2], .. app1, .. jpeg[2..]];
    }

    [Fact]
    public void Orientation_6_turns_the_picture_a_quarter_clockwise()
    {
        var img = ImageDecoder.Decode(Jpeg(orientation: 6));
        Assert.Equal((2, 4), (img.Width, img.Height));
        // The stored left (red) half is now the top half.
        Assert.True(img.Rgba[0] > 200 && img.Rgba[2] < 60, "top-left is red");
        // Row 3, column 1 of a picture 2 wide, the last pixel: byte 28.
        var bottom = (3 * 2 + 1) * 4;
        Assert.True(img.Rgba[bottom + 2] > 200 && img.Rgba[bottom] < 60, "bottom-right is blue");
    }

    /// <summary>
    /// The last case is a well-formed APP0 segment of 16 bytes followed by a table segment (FF DB)
    /// that claims 65,535 bytes and ends there, so a reader that believes the length runs past the
    /// end.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "garbage", "this is not a picture at all"u8.ToArray() },
        { "truncated", Jpeg(w: 64, h: 64)[..200] },
        { "corrupt header", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xDB, 0xFF, 0xFF] },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void Bad_files_raise_a_decode_error(string kind, byte[] bytes)
    {
        var e = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(bytes));
        // The kind is only the text shown on failure, to tell which row broke.
        Assert.False(string.IsNullOrEmpty(e.Message), kind);
    }

    [Fact]
    public void Large_pictures_are_scaled_down_to_the_longest_side()
    {
        // 400 to 64 is a factor of 6.25, which takes the height from 100 to 16.
        var img = ImageDecoder.Decode(Jpeg(w: 400, h: 100), maxLongestSide: 64);
        Assert.Equal(64, img.Width);
        Assert.Equal(16, img.Height);
    }

    [Fact]
    public void A_large_png_is_scaled_down_and_a_truncated_one_is_refused()
    {
        // PNGs are not decoded at a smaller scale as JPEGs are: this one is read in bands of rows, averaged down as they come.
        using var bmp = new SKBitmap(1000, 250);
        // On the right the red value runs from 0 to 6 by row, so the rows differ and their average
        // stays well below the 15 allowed further down.
        for (var y = 0; y < 250; y++)
            for (var x = 0; x < 1000; x++) bmp.SetPixel(x, y, x < 500 ? SKColors.Red : new SKColor((byte)(y % 7), 0, 255));
        using var encoded = SKImage.FromBitmap(bmp).Encode(SKEncodedImageFormat.Png, 100);
        var png = encoded.ToArray();
        var img = ImageDecoder.Decode(png, maxLongestSide: 64);
        Assert.Equal((64, 16), (img.Width, img.Height));
        // Row 8 of 16, in columns 5 and 58: both lie far from the seam at column 32, where
        // averaging may blend the two colours.
        var left = (8 * 64 + 5) * 4;
        var right = (8 * 64 + 58) * 4;
        Assert.True(img.Rgba[left] > 240 && img.Rgba[left + 2] < 15, "the left half stays red");
        Assert.True(img.Rgba[right + 2] > 240 && img.Rgba[right] < 15, "the right half stays blue");
        Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(png[..(png.Length / 2)], maxLongestSide: 64));
    }

    [Fact]
    public void A_fetched_texture_is_named_after_its_file_and_a_bad_one_reports_an_error()
    {
        using var t = new TestEngine();
        var good = Path.Combine(t.DataDir, "photo one.jpg");
        var bad = Path.Combine(t.DataDir, "broken.jpg");
        File.WriteAllBytes(good, Jpeg(orientation: 6));
        File.WriteAllBytes(bad, Jpeg()[..40]);
        // One address is a file URL with a plain space in it, the other a bare path, so both forms
        // are exercised. The loop steps the runtime until both fetches report that they are done.
        var ok = TextureFetch.Get(t.Runtime.Web, "file://" + good);
        var failed = TextureFetch.Get(t.Runtime.Web, bad);
        while (!ok.IsDone || !failed.IsDone) t.Runtime.Step();
        var tex = TextureFetch.TextureOf(ok)!;
        // The stored picture is 4 × 2; a size of 2 × 4 shows that the fetch applies the
        // orientation too.
        Assert.Equal(("photo one.jpg", 2, 4), (tex.Name, tex.Width, tex.Height));
        Assert.Null(TextureFetch.TextureOf(failed));
        Assert.True(failed.Failed);
        Assert.Contains("image", failed.Error);
    }

    [Fact]
    public void A_header_that_claims_too_many_pixels_is_refused_before_decoding_and_left_out_of_a_sequence()
    {
        using var t = new TestEngine();
        var bomb = Path.Combine(t.DataDir, "bomb.png");
        // 40,000 × 40,000 is 1.6 billion pixels, over the limit of 500 million, although the file
        // itself is tiny.
        File.WriteAllBytes(bomb, PngFixtures.Claiming(40_000, 40_000));
        var good = Path.Combine(t.DataDir, "good.jpg");
        File.WriteAllBytes(good, Jpeg());

        // Every way in must refuse it with the same figures: from bytes, from a file, and when
        // only the header is read.
        foreach (var decode in new Action[] { () => ImageDecoder.Decode(File.ReadAllBytes(bomb)), () => ImageDecoder.DecodeFile(bomb), () => ImageDecoder.ReadHeader(bomb) })
        {
            var e = Assert.Throws<ImageDecodeException>(decode);
            Assert.Contains("40000 × 40000", e.Message);
            Assert.Contains("500,000,000 pixels", e.Message);
        }
        var thread = Path.Combine(t.DataDir, "thread.png");
        // 900,000 × 2 is just 1.8 million pixels, so only the limit on a side can refuse this one.
        File.WriteAllBytes(thread, PngFixtures.Claiming(900_000, 2));
        Assert.Contains("longer than the limit of 100,000 pixels a side", Assert.Throws<ImageDecodeException>(() => ImageDecoder.ReadHeader(thread)).Message);

        var warnings = new List<string>();
        // The bad photo is dropped on opening, before any picture is asked for, with one warning
        // that names it.
        using var photos = PhotoSequence.Open([bomb, good], warnings.Add);
        Assert.Equal([good], photos.Paths);
        Assert.StartsWith($"photo {bomb} left out: the image claims", Assert.Single(warnings));
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Webp)]
    public void A_large_picture_file_decodes_at_its_scaled_size_with_its_colours(SKEncodedImageFormat format)
    {
        using var t = new TestEngine();
        using var bmp = new SKBitmap(1200, 300);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Blue);
            canvas.DrawRect(0, 0, 600, 300, new SKPaint { Color = SKColors.Red });
        }
        var path = Path.Combine(t.DataDir, "large." + format.ToString().ToLowerInvariant());
        using (var data = SKImage.FromBitmap(bmp).Encode(format, 95)) File.WriteAllBytes(path, data.ToArray());

        var img = ImageDecoder.DecodeFile(path, maxLongestSide: 100);
        Assert.Equal((100, 25), (img.Width, img.Height));
        // 1200 to 100 is a factor of 12, so the height is 25 and row 12 is the middle one; columns
        // 10 and 90 keep clear of the seam at 50. The margin of 25 leaves room for lossy formats.
        var left = (12 * 100 + 10) * 4;
        var right = (12 * 100 + 90) * 4;
        Assert.True(img.Rgba[left] > 230 && img.Rgba[left + 2] < 25, $"the left stays red ({img.Rgba[left]}, {img.Rgba[left + 2]})");
        Assert.True(img.Rgba[right + 2] > 230 && img.Rgba[right] < 25, $"the right stays blue ({img.Rgba[right]}, {img.Rgba[right + 2]})");
    }

    [Fact]
    public void A_sequence_holds_only_the_photos_around_the_one_shown_and_leaves_out_one_that_fails_later()
    {
        using var t = new TestEngine();
        var paths = Enumerable.Range(0, 8).Select(i => Path.Combine(t.DataDir, $"p{i}.jpg")).ToList();
        foreach (var p in paths) File.WriteAllBytes(p, Jpeg(w: 64, h: 32));
        // Its header reads, its pixels do not: found out only when its turn comes.
        var whole = Jpeg(w: 64, h: 32);
        // FF DA starts the scan. Everything before it, the size included, is kept, with only 16
        // bytes from the marker on, so opening succeeds and decoding the pixels fails.
        var scan = whole.AsSpan().IndexOf([(byte)0xFF, (byte)0xDA]);
        File.WriteAllBytes(paths[5], whole[..(scan + 16)]);
        var warnings = new List<string>();
        using var photos = PhotoSequence.Open(paths, warnings.Add, ahead: 2);
        // The damaged photo still counts here, since its header reads well.
        Assert.Equal(8, photos.Count);

        // Twelve steps over eight photos go past the end of the list, and must still give a live
        // texture each time, also when the turn of the damaged one comes.
        for (var i = 0; i < 12; i++)
        {
            var texture = photos.Get(i, i + 1);
            Assert.False(texture.IsDisposed);
            Assert.InRange(photos.Resident, 1, 2 + photos.Ahead);
        }
        Assert.Equal(7, photos.Count);
        Assert.DoesNotContain(paths[5], photos.Paths);
        Assert.StartsWith($"photo {paths[5]} left out", Assert.Single(warnings));
    }

    /// <summary>
    /// Every colour type and depth a PNG may have, read a row at a time, gives what the general
    /// decoder's whole picture gives when averaged down the same way.
    /// </summary>
    [Theory]
    [InlineData("rgb24")]
    [InlineData("rgba")]
    [InlineData("rgb48be")]
    [InlineData("rgba64be")]
    [InlineData("pal8")]
    [InlineData("gray")]
    [InlineData("gray16be")]
    [InlineData("ya8")]
    [InlineData("monob")]
    public void A_png_read_a_row_at_a_time_matches_the_whole_picture(string pixelFormat)
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.DataDir, $"rows-{pixelFormat}.png");
        MediaTool.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=300x200", "-frames:v", "1", "-pix_fmt", pixelFormat, path);

        var rows = ImageDecoder.DecodeFile(path, maxLongestSide: 40);
        // The limit of 1000 is above the 300 pixels of the longest side, so this decoding keeps
        // the full size and can be averaged down here as the reference.
        var whole = ImageDecoder.DecodeFile(path, maxLongestSide: 1000);
        var scaler = new BoxDownscaler(whole.Width, whole.Height, rows.Width, rows.Height);
        for (var y = 0; y < whole.Height; y++) scaler.AddRow(whole.Rgba.AsSpan(y * whole.Width * 4, whole.Width * 4));

        // 200 * 40 / 300 is 26.67, rounded to 27 rows.
        Assert.Equal((40, 27), (rows.Width, rows.Height));
        var worst = rows.Rgba.Zip(scaler.Rgba, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst <= 2, $"a value differs by {worst}");
    }
}
