/*
 * Checks the song cut against ramp clips, in which a value equals its own index, so the content of
 * a cut tells where it was read from. The table gives the expected length and read offset, and the
 * main test compares the whole cut value by value.
 */
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Core.SongLoading;

public class SubclipMakerTests
{
    /// <summary>
    /// L is (stop - start) × frequency × channels, and the offset is start × frequency. The first
    /// row gives 30 × 44100 × 2 = 2,646,000 and 10 × 44100 = 441,000.
    /// </summary>
    public static TheoryData<int, int, double, double, double, int, int> Cuts() => new()
    {
        // frequency, channels, source seconds, start, stop, L, read offset in frames
        { 44100, 2, 41, 10, 40, 2_646_000, 441_000 },
        { 22050, 1, 2, 0.5, 1.5, 22_050, 11_025 },
        { 22050, 2, 2, 0.5, 1.0, 22_050, 11_025 },
        // (1.2 - 0.1) × 44100 is 48509.99…: truncated, not rounded.
        { 44100, 1, 2, 0.1, 1.2, 48_509, 4_410 },
        // The cut runs past the end of a 1 s source: the read gives silence there.
        { 1000, 1, 1, 0.5, 1.5, 1_000, 500 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void The_cut_is_L_frames_long_reads_L_values_from_the_start_frame_and_the_rest_is_silent(
        int frequency, int channels, double sourceSeconds, double start, double stop, int length, int offset)
    {
        var source = Songs.RampClip("song", frequency, channels, (int)(sourceSeconds * frequency));

        var cut = StackManager.MakeSubclip(source, start, stop);

        Assert.Equal("song-sub", cut.Name);
        Assert.Equal((length, channels, frequency, false), (cut.Frames, cut.Channels, cut.Frequency, cut.IsStreamed));
        var data = Songs.Data(cut);
        var sourceValues = (long)source.Frames * channels;
        for (long k = 0; k < data.Length; k++)
        {
            var from = (long)offset * channels + k;
            // L counts values but is also used as the clip's length in frames, so a stereo cut is
            // half filled and then silent. In the 1000 Hz row the source ends after 500 values,
            // and zeros follow from there.
            var expected = k < length && from < sourceValues ? Songs.Ramp(from) : 0f;
            if (data[k] != expected) Assert.Fail($"value {k}: {data[k]}, expected {expected}");
        }
    }

    /// <summary>
    /// Covers a stop equal to the start and one before it; both must throw before a clip is made.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void A_cut_of_no_length_is_refused(double start, double stop)
    {
        var source = Songs.RampClip("song", 8000, 2, 80_000);
        Assert.Throws<ArgumentException>(() => StackManager.MakeSubclip(source, start, stop));
    }
}
