/*
 * Pins down the numbers AudioSampler gives for a known signal: band edges, averages, resampling,
 * normalizing and waveform queries, and then its answers for muted or missing sources and its
 * singleton slot. A test builds a VisualizerRig, plays a generated clip, and runs a few frames so
 * that the mixer has output to read. Expected values are worked out from the source's own spectrum
 * or from the clip's formula. No frame runs between reading the spectrum and asking the sampler,
 * so both see the same output.
 */
using Quirelle.Engine.Audio;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests.Visualizer;

public class AudioSamplerTests
{
    /// <summary>
    /// Rows hold rate, range, and first and last bin. They agree with bins fMax / 1024 wide,
    /// rounded down: 6000 Hz is bin 256 at 48000 (23.4375 Hz a bin) and 278.6, cut to 278, at
    /// 44100. Neighbouring bands share their edge bin, and the undefined value 42 gives 0 to 0.
    /// </summary>
    public static TheoryData<int, FrequencyRange, int, int> BandBins() => new()
    {
        { 48000, FrequencyRange.SubBase, 0, 2 }, { 48000, FrequencyRange.Bass, 2, 10 }, { 48000, FrequencyRange.LowMidrange, 10, 21 },
        { 48000, FrequencyRange.Midrange, 21, 85 }, { 48000, FrequencyRange.UpperMidrange, 85, 170 }, { 48000, FrequencyRange.High, 170, 256 },
        { 48000, FrequencyRange.VeryHigh, 256, 853 }, { 48000, FrequencyRange.Decibal, 0, 853 },
        { 44100, FrequencyRange.SubBase, 0, 2 }, { 44100, FrequencyRange.Bass, 2, 11 }, { 44100, FrequencyRange.LowMidrange, 11, 23 },
        { 44100, FrequencyRange.Midrange, 23, 92 }, { 44100, FrequencyRange.UpperMidrange, 92, 185 }, { 44100, FrequencyRange.High, 185, 278 },
        { 44100, FrequencyRange.VeryHigh, 278, 928 }, { 44100, FrequencyRange.Decibal, 0, 928 },
        { 48000, (FrequencyRange)42, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BandBins))]
    public void Bands_map_to_spectrum_bins_at_the_output_rate(int rate, FrequencyRange range, int low, int high)
    {
        using var rig = new VisualizerRig(rate);
        rig.Frames(1);
        Assert.Equal(rate * 0.5f, rig.Sampler.fMax);
        Assert.Equal((low, high), rig.Sampler.BinsForRange(range));
    }

    /// <summary>Noise, so every bin holds something, at half volume.</summary>
    private static VisualizerRig Noisy()
    {
        // The fixed seed makes the noise the same on every run. Four frames mix 3840 samples, so
        // the 1024-value queries read the clip and not the silence before it.
        var rig = new VisualizerRig();
        var random = new Random(3);
        rig.Play(_ => random.NextSingle() * 2 - 1);
        rig.Source.Volume = 0.5f;
        rig.Frames(4);
        return rig;
    }

    /// <summary>
    /// Reads the same 1024 bins a test expects the sampler to use; another length or window would
    /// change the values and break the comparisons.
    /// </summary>
    private static float[] Spectrum(VisualizerRig rig)
    {
        var bins = new float[1024];
        rig.Source.GetSpectrumData(bins, 0, FftWindow.BlackmanHarris);
        return bins;
    }

    [Fact]
    public void High_averages_its_87_bins_times_the_volume_and_an_unknown_range_reads_bin_0_alone()
    {
        using var rig = Noisy();
        var bins = Spectrum(rig);
        // The last bin is included: 170 to 256 is 87 bins, hence the exclusive end 257. By the
        // same rule the unknown range, 0 to 0, still reads one bin.
        var high = bins[170..257].Select(MathF.Abs).Sum() * 0.5f / 87;
        Assert.Equal(high, rig.Sampler.GetFrequencyVol(0, FrequencyRange.High), 1e-6f);
        Assert.Equal(MathF.Abs(bins[0]) * 0.5f, rig.Sampler.GetFrequencyVol(0, (FrequencyRange)42), 1e-7f);
        Assert.Equal(System.Numerics.Vector2.Zero, AudioSampler.GetFreqForRange((FrequencyRange)(-1)));
    }

    [Fact]
    public void Band_data_is_the_bins_times_volume_resampled_and_normalized()
    {
        using var rig = Noisy();
        var bins = Spectrum(rig);
        var band = rig.Sampler.GetFrequencyData(0, FrequencyRange.Bass);
        // Bass is bins 2 to 10, nine values, and without the absolute flag they keep their signs.
        // That is why the peak below is checked by magnitude.
        var expected = AudioSampler.NormalizeArray(bins[2..11].Select(b => b * 0.5f).ToArray());
        Assert.Equal(expected, band);
        Assert.Equal(1f, band.Max(MathF.Abs), 1e-6f);

        // Here the order matters: absolute values first, then 65 bins averaged down to 4, then
        // normalizing. Normalizing before averaging would leave the peak below 1.
        var four = rig.Sampler.GetFrequencyData(0, FrequencyRange.Midrange, 4, true);
        var mids = bins[21..86].Select(b => MathF.Abs(b) * 0.5f).ToArray();
        Assert.Equal(AudioSampler.NormalizeArray(AudioSampler.GetBinnedArray(mids, 4)), four);
    }

    [Fact]
    public void Binning_returns_the_input_itself_averages_runs_and_stretches_narrow_bands()
    {
        var same = new float[] { 1, 2, 3 };
        // No copy is made when the length already matches, so a caller that changes the result
        // changes its input too.
        Assert.Same(same, AudioSampler.GetBinnedArray(same, 3));

        var ten = Enumerable.Range(0, 10).Select(i => (float)i).ToArray();
        // Runs of three: 0, 1, 2 average to 1, then 4, then 7. The tenth value fills no run and is
        // dropped.
        Assert.Equal(new float[] { 1, 4, 7 }, AudioSampler.GetBinnedArray(ten, 3));

        // 9 values into 20: two runs per value, read as the run rule says (inputs 1, 0, 1, 0 ...).
        var nine = Enumerable.Range(0, 9).Select(i => (float)i).ToArray();
        Assert.Equal(Enumerable.Range(0, 20).Select(k => (float)((k + 1) % 2)), AudioSampler.GetBinnedArray(nine, 20));

        // A band narrower than the run rule can read (3 values into 16) is stretched in order.
        var stretched = AudioSampler.GetBinnedArray(new float[] { 5, 6, 7 }, 16);
        Assert.Equal(16, stretched.Length);
        Assert.All(stretched, v => Assert.Contains(v, new float[] { 5, 6, 7 }));
        // Being equal to its sorted self shows that the stretch keeps the order of the input,
        // which was ascending.
        Assert.Equal(stretched.OrderBy(v => v), stretched);
        Assert.Equal(new float[] { 0, 0 }, AudioSampler.GetBinnedArray([], 2));
    }

    [Fact]
    public void Normalizing_keeps_signs_and_leaves_zeros_and_empty_inputs_alone()
    {
        // Divides by the largest magnitude, 2 here, so the sign survives. An all-zero input has no
        // such divisor and must come back as zeros, not NaN.
        Assert.Equal(new[] { -1f, 0.5f }, AudioSampler.NormalizeArray([-2, 1]));
        Assert.Equal(new[] { 0f, 0f, 0f }, AudioSampler.NormalizeArray([0, 0, 0]));
        Assert.Empty(AudioSampler.NormalizeArray([]));
    }

    [Fact]
    public void Waveform_queries_read_the_latest_samples_times_volume()
    {
        using var rig = new VisualizerRig();
        rig.Play(i => i % 2 == 0 ? 0.5f : -0.25f);
        rig.Source.Volume = 0.5f;
        rig.Frames(3);
        Assert.Equal(new[] { 0.25f, -0.125f, 0.25f, -0.125f }, rig.Sampler.GetAudioSamples(0, 4, false));
        Assert.Equal(new[] { 0.25f, 0.125f }, rig.Sampler.GetAudioSamples(0, 2, true));
        // The mean of the squares 0.25 and 0.0625 is 0.15625; its root, about 0.395, times the
        // volume gives about 0.198.
        var rms = MathF.Sqrt((0.25f + 0.0625f) / 2) * 0.5f;
        Assert.Equal(rms, rig.Sampler.GetRMS(0), 1e-6f);
        var normalized = rig.Sampler.GetAudioSamples(0);
        Assert.Equal(1024, normalized.Length);
        // The peak equals the volume, not 1, so the volume still scales the samples after they are
        // normalized.
        Assert.Equal(0.5f, normalized.Max(), 1e-6f);
        // The 1024 samples are 512 pairs, whose squares sum to 160. The volume multiplies that sum
        // once, not squared, giving 80.
        Assert.Equal(512 * (0.25f + 0.0625f) * 0.5f, rig.Sampler.GetInstantEnergy(0), 1e-3f);
    }

    [Fact]
    public void A_muted_source_answers_zeros_and_the_band_data_warns()
    {
        using var rig = Noisy();
        rig.Source.Mute = true;
        Assert.Equal(0, rig.Sampler.GetFrequencyVol(0, FrequencyRange.Bass));
        Assert.Equal(0, rig.Sampler.GetRMS(0));
        Assert.Equal(0, rig.Sampler.GetInstantEnergy(0));
        Assert.Equal(new float[7], rig.Sampler.GetAudioSamples(0, 7, true));
        Assert.Equal(new float[1024], rig.Sampler.GetFrequencyData(0, FrequencyRange.Bass));
        Assert.Equal(new float[5], rig.Sampler.GetFrequencyData(0, FrequencyRange.Bass, 5, false));
        // Five kinds of query answer zeros, but only the two GetFrequencyData calls account for
        // these two lines.
        Assert.Equal(2, rig.Lines.Count(l => l == "warning: Audio Source: 0 is muted"));
    }

    [Fact]
    public void A_source_index_out_of_range_reads_as_silence_with_one_warning()
    {
        using var rig = Noisy();
        Assert.Equal(0, rig.Sampler.GetFrequencyVol(3, FrequencyRange.Bass));
        Assert.Equal(new float[6], rig.Sampler.GetFrequencyData(3, FrequencyRange.Bass, 6, true));
        Assert.Equal(new float[6], rig.Sampler.GetAudioSamples(-1, 6, true));
        // Index 3 is asked for twice and reported once, so a caller polling every frame does not
        // flood the log.
        Assert.Single(rig.Lines, l => l == "warning: Audio Source: 3 is missing");
    }

    [Fact]
    public void Each_flavour_has_its_own_singleton_the_first_enabled_sampler_until_disabled()
    {
        using var rig = new VisualizerRig();
        Assert.Same(rig.Sampler, AudioSampler.instance);
        var second = rig.Object("Other").AddComponent<AudioSampler>();
        Assert.Same(rig.Sampler, AudioSampler.instance);
        // Only the second sampler logs this: its object has no AudioSource, while the rig adds the
        // source to the player before the sampler.
        Assert.Single(rig.Lines, l => l == "Error! no audio sources attached to AudioSampler");
        Assert.Empty(second.audioSources);
        Assert.Null(AudioSamplerVexa.instance);

        var vexa = rig.Player.AddComponent<AudioSamplerVexa>();
        Assert.Same(vexa, AudioSamplerVexa.instance);
        Assert.Same(rig.Source, vexa.audioSources.Single());

        second.Enabled = false; // not registered: the slot stays with the first
        Assert.Same(rig.Sampler, AudioSampler.instance);
        // The slot empties instead of passing to the other flavour, and the disabled second
        // sampler takes it only once it is enabled again.
        rig.Sampler.Enabled = false;
        Assert.Null(AudioSampler.instance);
        Assert.Same(vexa, AudioSamplerVexa.instance);
        second.Enabled = true;
        Assert.Same(second, AudioSampler.instance);
    }

    [Fact]
    public void A_scenes_own_sampler_serves_while_it_lives_and_hands_the_slot_back()
    {
        using var rig = new VisualizerRig();
        var recording = rig.Object("RecordVideo");
        recording.AddComponent<Engine.Audio.AudioSource>();
        var own = recording.AddComponent<AudioSampler>();
        Assert.Same(rig.Sampler, AudioSampler.instance);
        own.Serve();
        Assert.Same(own, AudioSampler.instance);
        // Serving twice must not make the sampler its own predecessor, or disabling it would hand
        // the slot back to itself instead of to the rig's sampler.
        own.Serve();
        Assert.Same(own, AudioSampler.instance);
        own.Enabled = false; // the scene goes
        Assert.Same(rig.Sampler, AudioSampler.instance);
    }
}
