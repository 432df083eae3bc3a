/*
 * Checks the record of recent output behind GetOutputData and GetSpectrumData: the order and
 * padding of samples, the accepted spectrum sizes and channels, and the reuse of a computed
 * spectrum within a frame. Two tests fill the history by playing a clip through the rig; the
 * argument test uses a bare OutputHistory.
 */
using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

public class OutputHistoryTests
{
    [Fact]
    public void Latest_samples_come_oldest_first_with_zeros_before_the_start()
    {
        using var rig = new AudioTestRig();
        // Frame i of the clip holds i / 10000, so each sample tells where it came from.
        var source = rig.Source(AudioTestRig.Clip(48000, 48000, i => i / 10000f));
        source.Play();
        rig.Runtime.Step(); // 800 samples

        // One frame gives 800 samples, so a request for 1024 has 1024 - 800 = 224 leading zeros.
        // The 9999 filler shows that they are really written.
        var samples = Enumerable.Repeat(9999f, 1024).ToArray();
        source.GetOutputData(samples, 0);
        Assert.All(samples.Take(224), v => Assert.Equal(0f, v));
        for (var k = 0; k < 800; k++) Assert.Equal(k / 10000f, samples[224 + k]);

        rig.Runtime.Step();
        var last = new float[100];
        // After 1600 samples the latest 100 are 1500 to 1599. The clip is mono, yet channel 1
        // carries it too.
        source.GetOutputData(last, 1);
        Assert.Equal(1500 / 10000f, last[0]);
        Assert.Equal(1599 / 10000f, last[99]);
    }

    [Fact]
    public void Size_and_channel_are_checked()
    {
        var h = new OutputHistory(2);
        // 100 is not a power of two, 32 is too small and 16384 too large. The last case has a
        // valid size, so only channel 2 of a two-channel history can be at fault.
        Assert.Throws<ArgumentException>(() => h.GetSpectrumData(new float[100], 0, FftWindow.Hann));
        Assert.Throws<ArgumentException>(() => h.GetSpectrumData(new float[32], 0, FftWindow.Hann));
        Assert.Throws<ArgumentException>(() => h.GetSpectrumData(new float[16384], 0, FftWindow.Hann));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.GetSpectrumData(new float[64], 2, FftWindow.Hann));
    }

    [Fact]
    public void The_same_spectrum_in_one_frame_is_computed_once()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Sine(1510, 48000, 1));
        source.Play();
        rig.Runtime.RunFrames(5);
        var a = new float[256];
        var b = new float[256];
        source.GetSpectrumData(a, 0, FftWindow.Hamming);
        source.GetSpectrumData(b, 0, FftWindow.Hamming);
        // Another window is another spectrum, so three calls count as two computations.
        source.GetSpectrumData(new float[256], 0, FftWindow.Hann);
        Assert.Equal(2, source.History.SpectraComputed);
        Assert.Equal(a, b);

        rig.Runtime.Step();
        source.GetSpectrumData(b, 0, FftWindow.Hamming);
        Assert.Equal(3, source.History.SpectraComputed);
        Assert.NotEqual(a, b);
    }
}
