/*
 * Tests the spectrum path from the FFT up to the calls on a source and on the mixer. Known sines
 * check where a peak falls and how high it is, while random input compares RealFft with FftSharp.
 * The last two tests protect properties that a change to buffers or caching could break: a warm
 * call allocates nothing, and histories on several threads do not disturb each other.
 */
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
        // A whole bin number puts the tone exactly on a bin. With 64 bins this is bin 4, and 4 *
        // 48000 / 128 = 1500 Hz; the other sizes also come to 1500 Hz.
        var bin = bins / 16;
        var hz = bin * 48000.0 / (2 * bins);
        var source = rig.Source(AudioTestRig.Sine(hz, 48000, 1, amplitude: 0.8f));
        source.Play();
        // A spectrum of n bins needs 2n samples at 800 a frame. For 8192 bins that is 16384 / 800
        // = 20 in whole numbers, and the two added frames make 17,600 samples, enough to fill it.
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
        // The size doubles as the seed, so each run tests the same input.
        var random = new Random(size);
        var input = new float[size];
        for (var i = 0; i < size; i++) input[i] = (float)(random.NextDouble() * 2 - 1);

        var ours = new float[size / 2];
        new RealFft(size).Magnitudes(input, ours);
        var reference = FftSharp.FFT.Forward(input.Select(v => (double)v).ToArray());

        // The allowed difference is 0.001 or a ten-thousandth of the magnitude, whichever is
        // larger: a magnitude of 50 may be off by 0.005.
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
        // New output makes the stored spectrum stale, so the measured call does the full
        // computation and does not just return the earlier result.
        rig.Runtime.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        source.GetSpectrumData(bins, 0, FftWindow.BlackmanHarris);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
    [Fact]
    public void Spectra_taken_on_several_threads_at_once_are_each_right()
    {
        // Every history of one spectrum size shares that size's FFT; each thread has its own
        // history and its own signal, and must read its own spectrum every time.
        const int bins = 1024;
        const int threads = 6;
        var signals = new float[threads][];
        var expected = new float[threads][];
        for (var t = 0; t < threads; t++)
        {
            var random = new Random(t);
            signals[t] = new float[2 * bins];
            for (var i = 0; i < signals[t].Length; i++) signals[t][i] = (float)(random.NextDouble() * 2 - 1);
            // The expected spectra are computed one after another before any worker starts, so
            // they cannot be affected by the sharing under test.
            var alone = new OutputHistory(1);
            alone.Write(signals[t]);
            expected[t] = new float[bins];
            alone.GetSpectrumData(expected[t], 0, FftWindow.Hann);
        }

        // Holds the workers until all six are ready, so that their computations overlap.
        var start = new Barrier(threads);
        var wrong = new int[threads];
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var history = new OutputHistory(1);
            var got = new float[bins];
            start.SignalAndWait();
            for (var round = 0; round < 300; round++)
            {
                // The signal is exactly 2 * bins long and replaces the whole analysed stretch, so
                // the expected spectrum is the same in each round.
                history.Write(signals[t]); // new output: the spectrum is computed afresh
                history.GetSpectrumData(got, 0, FftWindow.Hann);
                // Each thread touches only its own counter, so no lock is needed, and the totals
                // are read after Join. Asserting here instead would throw on a bare thread and end
                // the test process.
                if (!got.AsSpan().SequenceEqual(expected[t])) wrong[t]++;
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.All(wrong, w => Assert.Equal(0, w));
    }
}
