/*
 * Checks the RGBA to planar YUV 4:2:0 converter against known colour values, against its own
 * scalar path, against ffmpeg, and with buffers one byte too short. Picture builds an input from a
 * function of the pixel position, and Convert allocates an output of Yuv420Converter.Size bytes
 * and fills it. The assertions slice that output as a full-size luma plane, then the U plane, then
 * the V plane. The comparison with ffmpeg needs that program to be runnable.
 */
using Quirelle.Engine.Recording;

namespace Quirelle.Engine.Tests.Recording;

public sealed class Yuv420ConverterTests
{
    /// <summary>
    /// Packs rows from y = 0 with four bytes a pixel and alpha fixed at 255. The function must
    /// return channels within 0 to 255, since each is cast to a byte.
    /// </summary>
    private static byte[] Picture(int width, int height, Func<int, int, (int R, int G, int B)> colour)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var (r, g, b) = colour(x, y);
            var i = (y * width + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
        }
        return rgba;
    }

    private static byte[] Convert(byte[] rgba, int width, int height)
    {
        var yuv = new byte[Yuv420Converter.Size(width, height)];
        Yuv420Converter.Convert(rgba, width, height, yuv);
        return yuv;
    }

    [Theory]
    [InlineData(0, 0, 0, 16, 128, 128)]
    [InlineData(255, 255, 255, 235, 128, 128)]
    [InlineData(128, 128, 128, 126, 128, 128)]
    [InlineData(255, 0, 0, 81, 90, 240)]
    [InlineData(0, 255, 0, 145, 54, 34)]
    [InlineData(0, 0, 255, 41, 240, 110)]
    public void Plain_colours_get_the_limited_range_values_of_the_standard_matrix(int r, int g, int b, int y, int u, int v)
    {
        // Wide enough for the vector path and an odd column, and an odd last row.
        const int w = 35, h = 5;
        // Luma takes 35 × 5 = 175 bytes. Chroma halves round up, so U and V take 18 × 3 = 54 bytes
        // each, 283 in all.
        var yuv = Convert(Picture(w, h, (_, _) => (r, g, b)), w, h);
        Assert.Equal(Yuv420Converter.Size(w, h), yuv.Length);
        Assert.All(yuv[..(w * h)], s => Assert.Equal(y, s));
        Assert.All(yuv[(w * h)..(w * h + 18 * 3)], s => Assert.Equal(u, s));
        Assert.All(yuv[(w * h + 18 * 3)..], s => Assert.Equal(v, s));
    }

    [Theory]
    [InlineData(720, 4)]
    [InlineData(37, 5)]
    [InlineData(16, 1)]
    [InlineData(1, 1)]
    [InlineData(15, 2)]
    public void The_vector_path_gives_exactly_what_the_plain_one_gives(int width, int height)
    {
        // Seeding from the size makes a failing case repeat with the same bytes.
        var random = new Random(width * 31 + height);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        var expected = new byte[Yuv420Converter.Size(width, height)];
        Yuv420Converter.ConvertScalar(rgba, width, height, expected);
        Assert.Equal(expected, Convert(rgba, width, height));
    }

    [Fact]
    public void A_smooth_picture_converts_as_the_encoder_s_own_conversion_does()
    {
        // Gradients and soft colour fields: FFmpeg's conversion filters its chroma a little
        // differently from a plain 2 × 2 mean, which shows only at sharp edges.
        const int w = 96, h = 64;
        var rgba = Picture(w, h, (x, y) => (x * 255 / (w - 1), y * 255 / (h - 1), (x + y) * 255 / (w + h - 2)));
        var dir = Directory.CreateTempSubdirectory("quirelle-yuv-").FullName;
        try
        {
            var input = Path.Combine(dir, "in.rgba");
            var output = Path.Combine(dir, "out.yuv");
            File.WriteAllBytes(input, rgba);
            // Raw pixels carry no header, so their format and size must be given before the input
            // name.
            MediaTool.Run("ffmpeg", "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{w}x{h}", "-i", input,
                "-sws_flags", "bilinear+accurate_rnd", "-pix_fmt", "yuv420p", "-f", "rawvideo", output);
            var theirs = File.ReadAllBytes(output);
            var ours = Convert(rgba, w, h);
            Assert.Equal(theirs.Length, ours.Length);
            var lumaWorst = Enumerable.Range(0, w * h).Max(i => Math.Abs(theirs[i] - ours[i]));
            var chromaWorst = Enumerable.Range(w * h, ours.Length - w * h).Max(i => Math.Abs(theirs[i] - ours[i]));
            Assert.True(lumaWorst <= 1, $"luma differs by up to {lumaWorst}");
            Assert.True(chromaWorst <= 2, $"chroma differs by up to {chromaWorst}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_short_buffer_is_refused()
    {
        // A 4 × 4 picture needs 64 bytes in and 16 + 4 + 4 = 24 out. Each call shortens just one
        // buffer, so only that buffer can cause the exception.
        Assert.Throws<ArgumentException>(() => Yuv420Converter.Convert(new byte[4 * 4 * 4], 4, 4, new byte[Yuv420Converter.Size(4, 4) - 1]));
        Assert.Throws<ArgumentException>(() => Yuv420Converter.Convert(new byte[4 * 4 * 4 - 1], 4, 4, new byte[Yuv420Converter.Size(4, 4)]));
    }
}
