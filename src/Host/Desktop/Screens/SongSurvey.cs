using Quirelle.Engine.Audio;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// One pass over a decoded song for the song screen, run on a worker: the waveform's peaks (ready
/// column by column as the song decodes), and per hop of <see cref="Hop"/> frames the energy and
/// the spectral rise (onset strength) from which the beats and the suggested stretch are found.
/// </summary>
public sealed class SongSurvey : IDisposable
{
    public const int Hop = 1024;

    // A beat stands out of the onset strength around it by this much, and beats are this far apart at least.
    private const double BeatRise = 1.5;
    private const double BeatGapSeconds = 0.2;
    private const double BeatContextSeconds = 0.5;

    private readonly AudioFileReader reader;
    private volatile float progress;

    private SongSurvey(AudioFileReader reader, int columns)
    {
        this.reader = reader;
        Frequency = reader.Frequency;
        LengthSeconds = reader.LengthSeconds;
        Peaks = new SongPeaks(columns, reader.Frames);
    }

    public SongPeaks Peaks { get; }
    public int Frequency { get; }
    public double LengthSeconds { get; }

    /// <summary>How much of the song has been measured, 0 to 1.</summary>
    public float Progress => progress;

    /// <summary>Each hop's mean square, after <see cref="Run"/>.</summary>
    public double[] Energy { get; private set; } = [];

    /// <summary>Each hop's rise of the spectrum over the hop before (0 for the first), after <see cref="Run"/>.</summary>
    public double[] Flux { get; private set; } = [];

    /// <summary>The seconds of the song's beats, after <see cref="Run"/>.</summary>
    public IReadOnlyList<double> Beats { get; private set; } = [];

    /// <summary>Opens <paramref name="path"/> for a survey of <paramref name="columns"/> waveform columns; a file that is not audio throws as <see cref="AudioFileReader.Open"/> does.</summary>
    public static SongSurvey Open(string path, int columns) => new(AudioFileReader.Open(path), columns);

    /// <summary>Decodes the whole song once and measures it; <paramref name="cancel"/> stops it between hops.</summary>
    public void Run(CancellationToken cancel = default)
    {
        var channels = Math.Max(1, reader.Channels);
        var hops = (int)Math.Min(int.MaxValue, (reader.Frames + Hop - 1) / Hop);
        var energy = new double[hops];
        var flux = new double[hops];
        var fft = new RealFft(Hop);
        var buffer = new float[Hop * channels];
        var mono = new float[Hop];
        var magnitudes = new float[Hop / 2];
        var previous = new float[Hop / 2];
        for (var h = 0; h < hops; h++)
        {
            cancel.ThrowIfCancellationRequested();
            reader.ReadExactly(buffer);
            var frames = (int)Math.Min(Hop, reader.Frames - (long)h * Hop);
            Peaks.Add(buffer.AsSpan(0, frames * channels), channels);
            double sum = 0;
            for (var i = 0; i < Hop; i++)
            {
                float v = 0;
                for (var c = 0; c < channels; c++) v += buffer[i * channels + c];
                mono[i] = v / channels;
                sum += mono[i] * (double)mono[i];
            }
            energy[h] = sum / Hop;
            fft.Magnitudes(mono, magnitudes);
            double rise = 0;
            for (var k = 0; k < magnitudes.Length; k++) rise += Math.Max(0, magnitudes[k] - previous[k]);
            flux[h] = h == 0 ? 0 : rise;
            (previous, magnitudes) = (magnitudes, previous);
            if ((h & 15) == 0) progress = (float)h / hops;
        }
        Energy = energy;
        Flux = flux;
        Beats = FindBeats(flux, Frequency);
        progress = 1;
    }

    /// <summary>
    /// The beats in an onset strength of one value a hop: hops that are the strongest within
    /// <see cref="BeatGapSeconds"/> either side and rise <see cref="BeatRise"/> times over the mean
    /// of the half second around them (and over a twentieth of the song's strongest onset, so
    /// the noise of a quiet stretch is no beat).
    /// </summary>
    public static IReadOnlyList<double> FindBeats(IReadOnlyList<double> flux, int frequency)
    {
        var secondsPerHop = (double)Hop / frequency;
        var gap = Math.Max(1, (int)Math.Round(BeatGapSeconds / secondsPerHop));
        var context = Math.Max(1, (int)Math.Round(BeatContextSeconds / secondsPerHop));
        var floor = flux.Count == 0 ? 0 : flux.Max() / 20;
        var prefix = new double[flux.Count + 1];
        for (var i = 0; i < flux.Count; i++) prefix[i + 1] = prefix[i] + flux[i];
        var beats = new List<double>();
        for (var h = 0; h < flux.Count; h++)
        {
            var v = flux[h];
            if (v <= floor) continue;
            var lo = Math.Max(0, h - context);
            var hi = Math.Min(flux.Count, h + context + 1);
            if (v < BeatRise * (prefix[hi] - prefix[lo]) / (hi - lo)) continue;
            var strongest = true;
            for (var j = Math.Max(0, h - gap); j <= Math.Min(flux.Count - 1, h + gap) && strongest; j++)
                strongest = j == h || flux[j] < v || (flux[j] == v && j > h);
            if (strongest) beats.Add(Math.Round(h * secondsPerHop, 3));
        }
        return beats;
    }

    public void Dispose() => reader.Dispose();
}
