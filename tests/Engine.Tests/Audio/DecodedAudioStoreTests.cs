using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

/// <summary>
/// A song decoded once serves every later fetch of the same bytes, and a song another process
/// decoded serves only the bytes it came from; a clip that writes into its shared samples writes
/// into a copy of its own.
/// </summary>
public sealed class DecodedAudioStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-store-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_shared_song_is_the_decoders_own_and_a_clip_writes_into_a_copy_of_its_own()
    {
        var bytes = File.ReadAllBytes(MediaTool.Tone(dir, "song.mp3", seconds: 0.5, rate: 44100, channels: 2));
        var shared = Path.Combine(dir, "song.pcm");
        DecodedAudioStore.Save(shared, bytes);
        Assert.False(File.Exists(shared + ".part"));

        var store = new DecodedAudioStore { Shared = shared };
        var first = store.Decode(bytes);
        var expected = AudioDecoder.Decode(bytes);
        Assert.Equal((expected.Channels, expected.Frequency), (first.Channels, first.Frequency));
        Assert.Equal(expected.Samples, first.Samples);

        // Two clips of the song share its samples until one of them writes.
        var written = AudioClip.FromDecoded("a", first);
        var other = AudioClip.FromDecoded("b", store.Decode(bytes));
        Assert.True(written.SetData(Enumerable.Repeat(0.5f, 8).ToArray(), 0));
        var read = new float[expected.Samples.Length];
        Assert.True(other.GetData(read, 0));
        Assert.Equal(expected.Samples, read);
        Assert.Equal(expected.Samples, store.Decode(bytes).Samples);
        Assert.True(written.GetData(read, 0));
        Assert.Equal(0.5f, read[7]);
    }

    [Theory]
    [InlineData("other song")] // written for other bytes
    [InlineData("cut short")] // a file that is not whole
    [InlineData("missing")]
    public void A_shared_file_that_does_not_fit_the_bytes_is_not_used(string fault)
    {
        var bytes = File.ReadAllBytes(MediaTool.Tone(dir, "song.wav", seconds: 0.2, rate: 44100, channels: 1));
        var shared = Path.Combine(dir, "song.pcm");
        switch (fault)
        {
            case "other song":
                DecodedAudioStore.Save(shared, File.ReadAllBytes(MediaTool.Tone(dir, "other.wav", seconds: 0.3, rate: 22050, channels: 2)));
                break;
            case "cut short":
                DecodedAudioStore.Save(shared, bytes);
                using (var f = new FileStream(shared, FileMode.Open)) f.SetLength(f.Length - 4);
                break;
        }
        var decoded = new DecodedAudioStore { Shared = shared, SharedWait = TimeSpan.Zero }.Decode(bytes);
        var expected = AudioDecoder.Decode(bytes);
        Assert.Equal((expected.Channels, expected.Frequency), (decoded.Channels, decoded.Frequency));
        Assert.Equal(expected.Samples, decoded.Samples);
    }
}
