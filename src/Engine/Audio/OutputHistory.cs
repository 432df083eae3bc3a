namespace Quirelle.Engine.Audio;

/// <summary>
/// The latest output of one source or of the listener, per channel, and the spectra taken
/// from it. Spectra are cached until new output arrives, so the same query (channel, window,
/// size) asked again in the same frame is computed once.
///
/// Spectrum scaling: N bins come from a 2N-sample window of the latest output; bin k covers
/// k × rate / 2N Hz, and its value is |X[k]| divided by the sum of the window's
/// coefficients. A sine of amplitude A lying on a bin therefore reads A / 2 there, whatever
/// the window (a full-scale sine reads 0.5).
/// </summary>
public sealed class OutputHistory
{
    public const int MinBins = 64;
    public const int MaxBins = 8192;
    private const int Capacity = 2 * MaxBins;

    private readonly float[][] rings;
    private long written;
    private long version;
    private readonly List<CachedSpectrum> spectra = new();
    private readonly float[] scratch = new float[Capacity];
    // One FFT per size for every history: it holds only read-only tables, so threads share it safely.
    private static readonly Dictionary<int, RealFft> Ffts = new();

    public OutputHistory(int channels)
    {
        rings = new float[channels][];
        for (var c = 0; c < channels; c++) rings[c] = new float[Capacity];
    }

    public int Channels => rings.Length;

    /// <summary>How many spectra were actually computed (the rest were served from the cache).</summary>
    internal int SpectraComputed { get; private set; }

    /// <summary>Appends interleaved frames (as many channels as this history has).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        var channels = rings.Length;
        var frames = interleaved.Length / channels;
        if (channels == 2)
        {
            var left = rings[0];
            var right = rings[1];
            for (var f = 0; f < frames; f++)
            {
                var at = (int)((written + f) & (Capacity - 1));
                left[at] = interleaved[2 * f];
                right[at] = interleaved[2 * f + 1];
            }
            written += frames;
            version++;
            return;
        }
        for (var f = 0; f < frames; f++)
        {
            var at = (int)((written + f) & (Capacity - 1));
            for (var c = 0; c < channels; c++) rings[c][at] = interleaved[f * channels + c];
        }
        written += frames;
        version++;
    }

    /// <summary>Appends silence (a source that is stopped still moves on in time).</summary>
    public void WriteSilence(int frames)
    {
        for (var f = 0; f < Math.Min(frames, Capacity); f++)
        {
            var at = (int)((written + f) & (Capacity - 1));
            foreach (var r in rings) r[at] = 0;
        }
        written += frames;
        version++;
    }

    /// <summary>The latest <c>samples.Length</c> values of a channel, oldest first; before that much output exists the start is zeros.</summary>
    public void GetOutputData(Span<float> samples, int channel)
    {
        CheckChannel(channel);
        if (samples.Length > Capacity) throw new ArgumentException($"at most {Capacity} samples can be asked for", nameof(samples));
        var ring = rings[channel];
        var count = samples.Length;
        // Zeros for the time before any output, then at most two runs of the ring.
        var missing = (int)Math.Clamp(count - written, 0, count);
        samples[..missing].Clear();
        var start = written - (count - missing);
        var from = (int)(start & (Capacity - 1));
        var rest = count - missing;
        var first = Math.Min(rest, Capacity - from);
        ring.AsSpan(from, first).CopyTo(samples[missing..]);
        ring.AsSpan(0, rest - first).CopyTo(samples[(missing + first)..]);
    }

    public void GetSpectrumData(float[] bins, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(bins);
        var n = bins.Length;
        if (n < MinBins || n > MaxBins || (n & (n - 1)) != 0)
            throw new ArgumentException($"spectrum size must be a power of two from {MinBins} to {MaxBins} (got {n})", nameof(bins));
        CheckChannel(channel);
        foreach (var s in spectra)
        {
            if (s.Channel == channel && s.Window == window && s.Values.Length == n)
            {
                if (s.Version != version) Compute(s);
                s.Values.CopyTo(bins, 0);
                return;
            }
        }
        var entry = new CachedSpectrum(channel, window, new float[n]);
        spectra.Add(entry);
        Compute(entry);
        entry.Values.CopyTo(bins, 0);
    }

    private void Compute(CachedSpectrum s)
    {
        var length = s.Values.Length * 2;
        var input = scratch.AsSpan(0, length);
        GetOutputData(input, s.Channel);
        Multiply(input, s.WindowValues);
        s.Fft.Magnitudes(input, s.Values, 1f / s.WindowSum);
        s.Version = version;
        SpectraComputed++;
    }

    private static void Multiply(Span<float> values, ReadOnlySpan<float> by)
    {
        var i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var width = System.Numerics.Vector<float>.Count;
            for (; i <= values.Length - width; i += width)
                (new System.Numerics.Vector<float>(values[i..]) * new System.Numerics.Vector<float>(by[i..])).CopyTo(values[i..]);
        }
        for (; i < values.Length; i++) values[i] *= by[i];
    }

    private static RealFft Fft(int size)
    {
        lock (Ffts)
        {
            if (!Ffts.TryGetValue(size, out var f)) Ffts[size] = f = new RealFft(size);
            return f;
        }
    }

    private void CheckChannel(int channel)
    {
        if ((uint)channel >= (uint)rings.Length) throw new ArgumentOutOfRangeException(nameof(channel), $"channel {channel} of {rings.Length}");
    }

    private sealed class CachedSpectrum(int channel, FftWindow window, float[] values)
    {
        public int Channel { get; } = channel;
        public FftWindow Window { get; } = window;
        public float[] Values { get; } = values;
        public RealFft Fft { get; } = OutputHistory.Fft(values.Length * 2);
        public float[] WindowValues { get; } = WindowTables.Get(window, values.Length * 2).Values;
        public float WindowSum { get; } = WindowTables.Get(window, values.Length * 2).Sum;
        public long Version = -1;
    }
}
