using System.Globalization;
using System.Runtime.InteropServices;
using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

/// <summary>
/// A whole MP3 decoded in pieces on several cores gives, bit for bit, what one decoder reading
/// it from the start gives; where that cannot be shown (pieces that meet in silence) the file is
/// left to the one pass.
/// </summary>
public sealed class Mp3ParallelDecodeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-mp3-pieces-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>30 s of a gliding tone with noise (or silence), coded by LAME with the given options.</summary>
    private byte[] Song(string name, string signal, int rate, int channels, params string[] coding)
    {
        var path = Path.Combine(dir, name);
        MediaTool.Run("ffmpeg", ["-v", "error", "-y", "-f", "lavfi", "-i", $"aevalsrc=exprs={signal}:d=30:s={rate.ToString(CultureInfo.InvariantCulture)}",
            "-ac", channels.ToString(CultureInfo.InvariantCulture), "-c:a", "libmp3lame", .. coding, path]);
        return File.ReadAllBytes(path);
    }

    private const string Music = "0.4*sin(2*PI*(220+110*sin(0.7*t))*t)*(0.6+0.4*sin(3*t))+0.08*(random(0)-0.5)";

    private static float[] OnePass(byte[] bytes, out Mp3Decoder decoder)
    {
        decoder = new Mp3Decoder(() => new MemoryStream(bytes, writable: false));
        var samples = new float[decoder.LengthBytes / sizeof(float)];
        decoder.Read(samples, 0, samples.Length);
        return samples;
    }

    [Theory]
    [InlineData("cbr128.mp3", 44100, 2, new[] { "-b:a", "128k" })]
    [InlineData("mono32.mp3", 44100, 1, new[] { "-b:a", "32k" })] // low rates lean on the bit reservoir most
    [InlineData("mpeg2.mp3", 22050, 2, new[] { "-b:a", "64k" })] // 576 samples a frame
    [InlineData("vbr.mp3", 48000, 2, new[] { "-q:a", "4" })]
    public void Pieces_give_the_values_of_one_pass(string name, int rate, int channels, string[] coding)
    {
        var bytes = Song(name, Music, rate, channels, coding);
        var expected = OnePass(bytes, out var decoder);
        using (decoder)
        {
            foreach (var pieces in new[] { 2, 5 })
            {
                var pieced = new float[expected.Length];
                Assert.True(Mp3ParallelDecode.TryRead(bytes, decoder.Channels, decoder.DecodedValues, decoder.SkipValues, pieced, pieces), $"{name} in {pieces} pieces");
                Assert.True(MemoryMarshal.AsBytes(expected.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(pieced.AsSpan())), $"{name} in {pieces} pieces differs from one pass");
            }
        }
        Assert.Equal(expected, AudioDecoder.Decode(bytes).Samples);
    }

    [Fact]
    public void Pieces_that_would_meet_in_silence_are_left_to_one_pass()
    {
        var bytes = Song("silence.mp3", "0", 44100, 2, "-b:a", "128k");
        var expected = OnePass(bytes, out var decoder);
        using (decoder)
            Assert.False(Mp3ParallelDecode.TryRead(bytes, decoder.Channels, decoder.DecodedValues, decoder.SkipValues, new float[expected.Length], 3));
        Assert.Equal(expected, AudioDecoder.Decode(bytes).Samples);
    }

    [Fact]
    public void A_song_too_short_for_two_pieces_is_left_to_one_pass()
    {
        var path = MediaTool.Tone(dir, "short.mp3", 4.0, 44100, 2);
        var bytes = File.ReadAllBytes(path);
        using var decoder = new Mp3Decoder(() => new MemoryStream(bytes, writable: false));
        Assert.False(Mp3ParallelDecode.TryRead(bytes, decoder.Channels, decoder.DecodedValues, decoder.SkipValues, new float[decoder.LengthBytes / 4], 4));
    }
}
