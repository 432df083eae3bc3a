/*
 * Checks how an MP3 becomes a streamed clip: its length is computed from the decoder's byte count,
 * and its samples are decoded as the mixer asks for them. The playback test decodes the start of
 * the song directly, then compares that with what a player puts out through the mixer, before and
 * after a jump.
 */
using Quirelle.Engine.Audio;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Core.SongLoading;

public class Mp3LoaderTests
{
    /// <summary>
    /// Four bytes make one value, and both divisions drop the remainder: 1,000,012 bytes are
    /// 250,003 values, which over 3 channels give 83,334 frames.
    /// </summary>
    [Theory]
    [InlineData(1_000_000L, 2, 125_000)]
    [InlineData(1_000_000L, 1, 250_000)]
    [InlineData(1_000_007L, 2, 125_000)] // 250 001 values: the odd one is dropped
    [InlineData(1_000_012L, 3, 83_334)]
    [InlineData(3L, 1, 0)]
    public void Length_in_frames_is_bytes_over_4_over_channels_truncated(long bytes, int channels, int frames) =>
        Assert.Equal(frames, Mp3Loader.LengthInFrames(bytes, channels));

    [Fact]
    public void The_demo_song_streams_from_the_decoder_and_a_jump_starts_it_again_from_the_beginning()
    {
        var path = Path.Combine(ModuleTestEngine.ContentDir(), "demo", "songs", "demo-song.mp3");
        long bytes;
        // Room for six engine frames of 735 stereo sample frames, the stretch that the player will
        // have used up after six steps.
        var expected = new float[6 * 735 * 2];
        using (var decoder = new Mp3Decoder(path))
        {
            bytes = decoder.LengthBytes;
            decoder.Read(expected, 0, expected.Length);
        }

        var clip = Mp3Loader.LoadMp3(path);

        Assert.Equal(("demo-song", true, 2, 44100), (clip.Name, clip.IsStreamed, clip.Channels, clip.Frequency));
        Assert.Equal((int)(bytes / 4 / 2), clip.Frames);
        Assert.InRange(clip.Frames, 24 * 44100 - 3000, 24 * 44100 + 3000); // 24 s, give or take the coder's padding

        // At 44.1 kHz and 60 frames a second the mixer takes 735 frames of the song per engine frame.
        using var t = new ModuleTestEngine(withHost: false);
        // The output rate equals the song's own rate, so the samples can be compared exactly.
        t.Runtime.AddSystem(new AudioMixer { OutputSampleRate = 44100 });
        var player = t.Runtime.CreateObject("Player").AddComponent<AudioSource>();
        player.Clip = clip;
        player.Play();
        t.Runtime.RunFrames(6);
        var lastFrames = LeftChannel(expected, from: 5 * 735, count: 735);
        // Guards the comparison below: if this stretch were silent, a player that put out nothing
        // would pass as well.
        Assert.Contains(lastFrames, v => v != 0f);
        Assert.Equal(lastFrames, Played(player));

        // Six frames after the jump the output matches the sixth block from the song's start, not
        // the audio at ten seconds.
        player.Time = 10; // the jump reopens the file: the song plays from its start again
        t.Runtime.RunFrames(6);
        Assert.Equal(lastFrames, Played(player));
    }

    private static float[] Played(AudioSource player)
    {
        var played = new float[735];
        player.GetOutputData(played, 0);
        return played;
    }

    /// <summary>
    /// Stereo values are interleaved, so the left value of frame i is at index 2 * i.
    /// </summary>
    private static float[] LeftChannel(float[] stereo, int from, int count) =>
        Enumerable.Range(from, count).Select(i => stereo[2 * i]).ToArray();
}
