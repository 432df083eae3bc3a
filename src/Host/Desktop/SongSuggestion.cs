using Quirelle.Engine.Audio;

namespace Quirelle.Host.Desktop;

/// <summary>
/// The song screen's suggested cut: the most energetic stretch of the song as long as the
/// theme wants, its start moved to the strongest onset (the largest rise of the spectrum, where
/// a beat falls) within half a second of it.
/// </summary>
public static class SongSuggestion
{
    private const int Hop = 1024;
    private const double SnapSeconds = 0.5;

    /// <summary>Start and stop seconds of the suggested stretch; the whole song when it is not longer than <paramref name="seconds"/>.</summary>
    public static (double Start, double Stop) Suggest(string path, double seconds)
    {
        using var reader = AudioFileReader.Open(path);
        var rate = reader.Frequency;
        if (seconds <= 0 || seconds >= reader.LengthSeconds) return (0, reader.LengthSeconds);

        var channels = Math.Max(1, reader.Channels);
        var hops = (int)(reader.Frames / Hop);
        var energy = new double[hops];
        var flux = new double[hops];
        var fft = new RealFft(Hop);
        var buffer = new float[Hop * channels];
        var mono = new float[Hop];
        var magnitudes = new float[Hop / 2];
        var previous = new float[Hop / 2];
        for (var h = 0; h < hops; h++)
        {
            reader.ReadExactly(buffer);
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
        }

        var window = Math.Max(1, (int)Math.Round(seconds * rate / Hop));
        var last = Math.Max(0, hops - window);
        double running = 0;
        for (var i = 0; i < window && i < hops; i++) running += energy[i];
        var best = 0;
        var bestSum = running;
        for (var i = 1; i <= last; i++)
        {
            running += energy[i + window - 1] - energy[i - 1];
            if (running > bestSum) (best, bestSum) = (i, running);
        }

        var reach = (int)Math.Round(SnapSeconds * rate / Hop);
        var onset = best;
        for (var i = Math.Max(0, best - reach); i <= Math.Min(last, best + reach); i++)
            if (flux[i] > flux[onset]) onset = i;
        var start = Math.Round((double)onset * Hop / rate, 2);
        return (start, Math.Round(start + seconds, 2));
    }
}
