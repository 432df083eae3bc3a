using System.Globalization;
using System.Numerics;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// Analyses the audio source of its own scene object (the song player, when it sits on the
/// state store's object) and answers spectrum and waveform queries per frequency band for
/// every visualizer of its flavour; draws a read-out of all band levels when <see cref="debug"/>.
///
/// The output history of a source caches its spectrum per channel, window and size until the
/// next mix, so however many components ask in a frame, the spectrum is computed once.
///
/// Choices of this implementation: a source index outside <see cref="audioSources"/> (or a
/// source that has gone) answers as silence, with one warning per index; a band with fewer
/// bins than asked for is stretched evenly (<see cref="GetBinnedArray"/>); an input of zeros
/// normalizes to zeros; bins past the end of the spectrum are left out of the arrays.
/// </summary>
public abstract class AudioSamplerCore : Component, IOverlayDrawer
{
    public List<AudioSource> audioSources = new();
    public bool debug;

    [NotSetting] public Texture? drawTexture;
    [NotSetting] public Color startColor = new(1, 0, 1, 1);
    [NotSetting] public Color endColor = new(0, 0, 1, 1);
    [NotSetting] public Gradient? gradient;
    [NotSetting] public float fMax;
    [NotSetting] public List<string> debugLables = new() { "SubBass", "Bass", "LowMid", "Mid", "UpperMid", "High", "VeryHigh", "Decibal" };
    [NotSetting] public int samplesToTake = 1024;

    private float[] spectrum = new float[1024];
    private readonly HashSet<int> warnedMissing = new();

    /// <summary>The flavour's singleton slot.</summary>
    protected abstract AudioSamplerCore? Registered { get; set; }

    protected override void OnCreated()
    {
        drawTexture = Overlay.WhiteTexture;
        gradient = PanelWaveformCore.GetColorGradient(startColor, endColor);
        audioSources.Clear();
        var own = GetComponent<AudioSource>();
        if (own == null) this.Log("Error! no audio sources attached to AudioSampler");
        else audioSources.Add(own);
        // Also taken here, not only on the first frame, so a query made before it never divides by zero.
        fMax = OutputRate() * 0.5f;
    }

    protected override void OnEnabled()
    {
        if (Singleton.IsMissing(Registered)) Registered = this;
    }

    // Only the registered sampler gives the slot up: a duplicate (a second store object that is
    // destroyed at once) would otherwise leave the live sampler unregistered for good. A sampler
    // that took the slot over hands it back to the one it displaced.
    protected override void OnDisabled()
    {
        if (Registered != this) return;
        Registered = displaced is { IsActiveAndEnabled: true } previous ? previous : null;
        displaced = null;
    }

    private AudioSamplerCore? displaced;

    /// <summary>
    /// Takes the flavour's slot from the registered sampler until this one is disabled (then the
    /// displaced one has it again): a scene that plays the song on a player of its own, as the
    /// recording scene does, has the theme's visualizers follow that player.
    /// </summary>
    public void Serve()
    {
        if (Registered == this) return;
        displaced = Singleton.Alive(Registered);
        Registered = this;
    }

    protected override void OnFirstFrame() => fMax = OutputRate() * 0.5f;

    private int OutputRate() => Runtime?.GetSystem<AudioMixer>()?.OutputSampleRate ?? 48000;

    // ---- bands ----

    public static Vector2 GetFreqForRange(FrequencyRange freqRange) => freqRange switch
    {
        FrequencyRange.SubBase => new(20, 60),
        FrequencyRange.Bass => new(60, 250),
        FrequencyRange.LowMidrange => new(250, 500),
        FrequencyRange.Midrange => new(500, 2000),
        FrequencyRange.UpperMidrange => new(2000, 4000),
        FrequencyRange.High => new(4000, 6000),
        FrequencyRange.VeryHigh => new(6000, 20000),
        FrequencyRange.Decibal => new(0, 20000),
        _ => Vector2.Zero,
    };

    /// <summary>The first and last spectrum bin of a band (inclusive); neighbouring bands share their boundary bin.</summary>
    public (int Low, int High) BinsForRange(FrequencyRange freqRange)
    {
        var f = GetFreqForRange(freqRange);
        float n = samplesToTake;
        var top = fMax > 0 ? fMax : OutputRate() * 0.5f;
        return ((int)MathF.Floor(f.X * n / top), (int)MathF.Floor(f.Y * n / top));
    }

    // ---- queries ----

    public float GetFrequencyVol(int audioSourceIndex, FrequencyRange freqRange)
    {
        var source = Source(audioSourceIndex);
        if (source == null || source.Mute) return 0;
        var bins = Spectrum(source);
        var (low, high) = BinsForRange(freqRange);
        float sum = 0;
        for (var i = low; i <= high; i++)
            if (i < bins.Length) sum += MathF.Abs(bins[i]);
        return sum * source.Volume / (high - low + 1);
    }

    public float[] GetFrequencyData(int audioSourceIndex, FrequencyRange freqRange)
    {
        var source = Source(audioSourceIndex);
        if (source == null || Muted(source, audioSourceIndex)) return new float[samplesToTake];
        return NormalizeArray(Band(source, freqRange, false));
    }

    public float[] GetFrequencyData(int audioSourceIndex, FrequencyRange freqRange, int numBins, bool abs)
    {
        numBins = Math.Max(0, numBins);
        var source = Source(audioSourceIndex);
        if (source == null || Muted(source, audioSourceIndex)) return new float[numBins];
        return NormalizeArray(GetBinnedArray(Band(source, freqRange, abs), numBins));
    }

    public float[] GetAudioSamples(int audioSourceIndex)
    {
        var source = Source(audioSourceIndex);
        if (source == null || source.Mute) return new float[samplesToTake];
        var samples = Latest(source, samplesToTake);
        var result = NormalizeArray(samples);
        var volume = source.Volume;
        for (var i = 0; i < result.Length; i++) result[i] *= volume;
        return result;
    }

    public float[] GetAudioSamples(int audioSourceIndex, int numBins, bool absoluteVal)
    {
        numBins = Math.Max(0, numBins);
        var source = Source(audioSourceIndex);
        if (source == null || source.Mute) return new float[numBins];
        var samples = Latest(source, numBins);
        var volume = source.Volume;
        for (var i = 0; i < samples.Length; i++) samples[i] = (absoluteVal ? MathF.Abs(samples[i]) : samples[i]) * volume;
        return samples;
    }

    public float GetInstantEnergy(int audioSourceIndex)
    {
        var source = Source(audioSourceIndex);
        if (source == null || source.Mute) return 0;
        float sum = 0;
        foreach (var v in GetAudioSamples(audioSourceIndex)) sum += v * v;
        return sum * source.Volume;
    }

    public float GetRMS(int audioSourceIndex)
    {
        var source = Source(audioSourceIndex);
        if (source == null || source.Mute) return 0;
        var samples = Latest(source, samplesToTake);
        float sum = 0;
        foreach (var v in samples) sum += v * v;
        return MathF.Sqrt(sum / samplesToTake) * source.Volume;
    }

    /// <summary>
    /// Resamples to <paramref name="numBins"/> values: the input itself when the counts agree,
    /// means of equal runs when there are more inputs (the last few are dropped), and when there
    /// are fewer, the run rule below while it stays inside the input, else an even stretch in
    /// which each input fills an equal share of outputs in order.
    /// </summary>
    public static float[] GetBinnedArray(float[] input, int numBins)
    {
        var length = input.Length;
        if (numBins == length) return input;
        var output = new float[Math.Max(0, numBins)];
        if (length == 0 || numBins <= 0) return output;
        if (length < numBins)
        {
            var q = numBins / length;
            for (var k = 0; k < numBins; k++)
                output[k] = q <= length ? input[(k + 1) % q] : input[(int)((long)k * length / numBins)];
            return output;
        }
        var c = length / numBins;
        for (var k = 0; k < numBins; k++)
        {
            float sum = 0;
            for (var j = 0; j < c; j++) sum += input[k * c + j];
            output[k] = sum / c;
        }
        return output;
    }

    /// <summary>Divides by the largest magnitude, keeping signs; all zeros stay zeros (there is no magnitude to divide by).</summary>
    public static float[] NormalizeArray(float[] input)
    {
        var max = float.NegativeInfinity;
        foreach (var v in input) max = MathF.Max(max, MathF.Abs(v));
        var output = new float[input.Length];
        if (!(max > 0)) return output;
        for (var i = 0; i < input.Length; i++) output[i] = input[i] / max;
        return output;
    }

    // ---- reading the source ----

    private AudioSource? Source(int index)
    {
        if ((uint)index < (uint)audioSources.Count && audioSources[index] is { IsDestroyed: false } s) return s;
        if (warnedMissing.Add(index))
            this.Log("warning: Audio Source: " + index.ToString(CultureInfo.InvariantCulture) + " is missing");
        return null;
    }

    private bool Muted(AudioSource source, int index)
    {
        if (!source.Mute) return false;
        this.Log("warning: Audio Source: " + index.ToString(CultureInfo.InvariantCulture) + " is muted");
        return true;
    }

    private float[] Spectrum(AudioSource source)
    {
        if (spectrum.Length != samplesToTake) spectrum = new float[samplesToTake];
        source.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        return spectrum;
    }

    /// <summary>The band's bins times volume, absolute when asked; bins past the spectrum's end are left out.</summary>
    private float[] Band(AudioSource source, FrequencyRange range, bool abs)
    {
        var bins = Spectrum(source);
        var (low, high) = BinsForRange(range);
        high = Math.Min(high, bins.Length - 1);
        var values = new float[Math.Max(0, high - low + 1)];
        var volume = source.Volume;
        for (var i = 0; i < values.Length; i++)
        {
            var v = bins[low + i];
            values[i] = (abs ? MathF.Abs(v) : v) * volume;
        }
        return values;
    }

    /// <summary>The latest samples of channel 0 (the history keeps at most 16 384; more start with zeros).</summary>
    private static float[] Latest(AudioSource source, int count)
    {
        var samples = new float[count];
        var keep = Math.Min(count, 2 * OutputHistory.MaxBins);
        if (keep == count) source.GetOutputData(samples, 0);
        else
        {
            var tail = new float[keep];
            source.GetOutputData(tail, 0);
            tail.CopyTo(samples, count - keep);
        }
        return samples;
    }

    // ---- debug overlay ----

    public void DrawOverlay(Overlay overlay)
    {
        if (!debug) return;
        var bands = debugLables.Count;
        if (bands == 0) return;
        var screenWidth = Runtime?.Screen.Width ?? 720;
        var spacing = (int)(screenWidth * 0.5f) / bands;
        for (var a = 0; a < audioSources.Count; a++)
        {
            var y = (a + 1) * 100 - (int)((a + 1) * 100 * 0.2f);
            overlay.Color = Color.White;
            overlay.Label(new RectF(0, y, 60, 20), "Source: " + a.ToString(CultureInfo.InvariantCulture));
            var x = spacing + 40;
            for (var j = 0; j < bands; j++)
            {
                var v = GetFrequencyVol(a, (FrequencyRange)j);
                var c = Math.Clamp(v * 10, 0, 0.5f);
                var colour = (gradient ??= PanelWaveformCore.GetColorGradient(startColor, endColor)).Evaluate(bands > 1 ? j / (float)(bands - 1) : 0);
                DrawLine(overlay, new Vector2(x, y), new Vector2(x, y - 100 * c), 10, colour);
                overlay.Color = Color.White;
                overlay.Label(new RectF(x, y, 60, 20), debugLables[j]);
                overlay.Label(new RectF(x, y + 20, 40, 20), c.ToString("F3", CultureInfo.InvariantCulture));
                x += spacing;
            }
        }
    }

    /// <summary>One overlay bar: <see cref="drawTexture"/> stretched from start to end, turned about start.</summary>
    public void DrawLine(Overlay overlay, Vector2 start, Vector2 end, int width, Color color)
    {
        overlay.Color = color;
        var d = end - start;
        var angle = MathF.Atan(d.Y / d.X) * 57.29578f;
        if (d.X < 0) angle += 180;
        var half = (int)MathF.Ceiling(width / 2);
        if (d.Length() <= 0.1f) return;
        overlay.RotateAroundPivot(angle, start);
        overlay.DrawTexture(new RectF(start.X, start.Y - half, d.Length(), width), drawTexture ?? Overlay.WhiteTexture);
        overlay.RotateAroundPivot(-angle, start);
    }
}
