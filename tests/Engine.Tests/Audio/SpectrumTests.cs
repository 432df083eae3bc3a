using System.Numerics;
using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

public class SpectrumTests
{
    public static TheoryData<FftWindow, int> WindowsAndSizes()
    {
        var data = new TheoryData<FftWindow, int>();
        foreach (var w in Enum.GetValues<FftWindow>())
            foreach (var n in new[] { 64, 1024, 8192 }) data.Add(w, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndSizes))]
    public void A_sine_on_a_bin_peaks_there_at_half_its_amplitude(FftWindow window, int bins)
    {
        using var rig = new AudioTestRig();
        var bin = bins / 16;
        var hz = bin * 48000.0 / (2 * bins);
        var source = rig.Source(AudioTestRig.Sine(hz, 48000, 1, amplitude: 0.8f));
        source.Play();
        rig.Runtime.RunFrames(2 * bins / 800 + 2);

        var spectrum = new float[bins];
        source.GetSpectrumData(spectrum, 0, window);
        var peak = Array.IndexOf(spectrum, spectrum.Max());
        Assert.Equal(bin, peak);
        Assert.InRange(spectrum[peak], 0.39f, 0.41f);

        // The listener hears the same source at full volume.
        var heard = new float[bins];
        rig.Mixer.GetSpectrumData(heard, 1, window);
        Assert.Equal(bin, Array.IndexOf(heard, heard.Max()));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(256)]
    [InlineData(2048)]
    [InlineData(16384)]
    public void Real_fft_magnitudes_match_a_reference_library(int size)
    {
        var random = new Random(size);
        var input = new float[size];
        for (var i = 0; i < size; i++) input[i] = (float)(random.NextDouble() * 2 - 1);

        var ours = new float[size / 2];
        new RealFft(size).Magnitudes(input, ours);
        var reference = FftSharp.FFT.Forward(input.Select(v => (double)v).ToArray());

        for (var k = 0; k < size / 2; k++)
            Assert.Equal(reference[k].Magnitude, ours[k], Math.Max(1e-3, reference[k].Magnitude * 1e-4));
    }

    [Fact]
    public void A_spectrum_call_allocates_nothing_once_warm()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Sine(440, 48000, 1));
        source.Play();
        rig.Runtime.RunFrames(3);
        var bins = new float[1024];
        source.GetSpectrumData(bins, 0, FftWindow.BlackmanHarris);
        rig.Runtime.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        source.GetSpectrumData(bins, 0, FftWindow.BlackmanHarris);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
