using Quirelle.Host.Desktop.Screens;

namespace Quirelle.Host.Desktop;

/// <summary>
/// The song screen's suggested cut: the most energetic stretch of the song as long as the
/// theme wants, its start moved to the strongest onset (the largest rise of the spectrum, where
/// a beat falls) within half a second of it.
/// </summary>
public static class SongSuggestion
{
    private const double SnapSeconds = 0.5;

    /// <summary>Start and stop seconds of the suggested stretch; the whole song when it is not longer than <paramref name="seconds"/>.</summary>
    public static (double Start, double Stop) Suggest(string path, double seconds)
    {
        using var survey = SongSurvey.Open(path, 1);
        if (seconds <= 0 || seconds >= survey.LengthSeconds) return (0, survey.LengthSeconds);
        survey.Run();
        return From(survey, seconds);
    }

    /// <summary>The suggested stretch of <paramref name="seconds"/> from a song's finished survey.</summary>
    public static (double Start, double Stop) From(SongSurvey survey, double seconds)
    {
        if (seconds <= 0 || seconds >= survey.LengthSeconds) return (0, survey.LengthSeconds);
        var energy = survey.Energy;
        var flux = survey.Flux;
        var rate = survey.Frequency;
        const int hop = SongSurvey.Hop;
        var hops = energy.Length;
        var window = Math.Max(1, (int)Math.Round(seconds * rate / hop));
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

        var reach = (int)Math.Round(SnapSeconds * rate / hop);
        var onset = best;
        for (var i = Math.Max(0, best - reach); i <= Math.Min(last, best + reach); i++)
            if (flux[i] > flux[onset]) onset = i;
        var start = Math.Round((double)onset * hop / rate, 2);
        return (start, Math.Round(start + seconds, 2));
    }
}
