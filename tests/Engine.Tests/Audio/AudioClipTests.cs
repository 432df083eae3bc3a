/*
 * Exercises AudioClip on its own, without an engine: the lengths Create rejects, samples written
 * and read back at offsets counted in frames, and a streamed clip's refusal of random access.
 */
using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Create_refuses_a_length_of_zero_or_less(int frames) =>
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", frames, 2, 44100, false));

    [Fact]
    public void Data_round_trips_and_reads_past_the_end_as_silence()
    {
        var clip = AudioClip.Create("c", 4, 2, 8000, false);
        Assert.True(clip.SetData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 0));
        Assert.Equal(4 / 8000.0, clip.LengthSeconds, 12);

        var read = Enumerable.Repeat(9999f, 6).ToArray();
        // Offset 2 counts frames, so with two channels reading starts at value 2 * 2 = 4, the
        // sample 5. Six values are asked for and four are left, so zeros must replace the last two
        // 9999s.
        Assert.True(clip.GetData(read, 2));
        Assert.Equal(new float[] { 5, 6, 7, 8, 0, 0 }, read);

        // A write that passes the end keeps what fits.
        clip.SetData(new float[] { -1, -2, -3, -4 }, 3);
        var all = new float[8];
        clip.GetData(all, 0);
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 6, -1, -2 }, all);
    }

    [Fact]
    public void A_streamed_clip_has_no_random_access()
    {
        var clip = AudioClip.Create("s", 100, 1, 8000, true, _ => { }, _ => { });
        Assert.False(clip.GetData(new float[10], 0));
        Assert.Equal(AudioLoadState.Loaded, clip.LoadState);
    }
}
