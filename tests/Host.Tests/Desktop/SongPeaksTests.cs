/*
 * Checks the peak columns of a song, first on computed tones whose loudness is known beforehand,
 * then on a real audio file. Tone makes the samples, which go into SongPeaks whole or in pieces;
 * Ready then tells how many columns are complete. The last test runs a whole survey, which fills
 * the peaks and finds the beats in one pass of Run.
 */
using Quirelle.Host.Desktop;
using Quirelle.Host.Desktop.Screens;
using Quirelle.Host.Tests.Export;

namespace Quirelle.Host.Tests.Desktop;

public class SongPeaksTests
{
    // A 440 Hz tone whose amplitude is envelope(seconds), at 8 kHz.
    private static float[] Tone(double seconds, Func<double, double> envelope, int channels = 1, int rate = 8000)
    {
        var frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / rate;
            // Samples are interleaved, and a second channel gets half the loudness. At 0.6 the
            // pair peaks at 0.6 and 0.3, so averaging the channels would give 0.45 and fail the
            // stereo test.
            for (var c = 0; c < channels; c++) samples[i * channels + c] = (float)(envelope(t) * Math.Sin(2 * Math.PI * 440 * t) * (c == 0 ? 1 : 0.5));
        }
        return samples;
    }

    public static TheoryData<string, Func<double, double>, double[]> Envelopes => new()
    {
        // Ten columns over ten seconds: each column's peak is the loudest of its second.
        { "steady", _ => 0.5, [0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5] },
        { "rising", t => t / 10, [0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1.0] },
        { "silent half", t => t < 5 ? 0 : 0.8, [0, 0, 0, 0, 0, 0.8, 0.8, 0.8, 0.8, 0.8] },
        { "clipping", _ => 1.5, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void A_made_tone_gives_its_envelope_a_column(string name, Func<double, double> envelope, double[] expected)
    {
        var samples = Tone(10, envelope);
        // The length is in frames, which for mono equals the sample count: 80,000 frames make ten
        // columns of 8,000, one second each.
        var peaks = new SongPeaks(10, samples.Length);
        peaks.Add(samples, 1);
        Assert.Equal(10, peaks.Ready);
        var got = Enumerable.Range(0, 10).Select(c => Math.Round(peaks[c], 2)).ToArray();
        // The tolerance covers samples that miss the crest of the wave.
        Assert.True(expected.Zip(got).All(p => Math.Abs(p.First - p.Second) <= 0.01), $"{name}: {string.Join(", ", got)}");
    }

    [Fact]
    public void Columns_are_ready_as_the_song_comes_in_pieces_and_stereo_takes_the_louder_channel()
    {
        var samples = Tone(4, _ => 0.6, channels: 2);
        var peaks = new SongPeaks(8, samples.Length / 2);
        // A quarter of the 64,000 samples is 8,000 stereo frames, just two of the eight
        // 4,000-frame columns; the third still reads zero.
        peaks.Add(samples.AsSpan(0, samples.Length / 4), 2);
        Assert.Equal(2, peaks.Ready);
        Assert.Equal(0, peaks[2]);
        // 998 is even, so no piece splits a stereo frame, and its 499 frames do not divide a
        // column evenly, so pieces run across column borders.
        for (var at = samples.Length / 4; at < samples.Length; at += 998) peaks.Add(samples.AsSpan(at, Math.Min(998, samples.Length - at)), 2);
        Assert.Equal(8, peaks.Ready);
        Assert.All(Enumerable.Range(0, 8), c => Assert.InRange(peaks[c], 0.59f, 0.6f));
        // Frames past the length told are not the song's.
        peaks.Add(new float[] { 1, 1 }, 2);
        Assert.InRange(peaks[7], 0.59f, 0.6f);
    }

    [Fact]
    public void A_survey_of_the_click_track_finds_its_beats_every_half_second()
    {
        var clicks = Path.Combine(ExportProcess.RepositoryRoot, "tests", "scenarios", "media", "click-track.mp3");
        using var survey = SongSurvey.Open(clicks, 100);
        survey.Run();
        Assert.Equal((1f, 100), (survey.Progress, survey.Peaks.Ready));
        // Clicks at 0.25 s and every half second after, within a hop (23 ms) and the decoder's delay.
        var expected = Enumerable.Range(0, 20).Select(i => 0.25 + 0.5 * i).Where(t => t < survey.LengthSeconds - 0.05).ToList();
        // Counted first because Zip stops at the shorter list and would hide a missing or extra
        // beat.
        Assert.Equal(expected.Count, survey.Beats.Count);
        Assert.All(expected.Zip(survey.Beats), p => Assert.InRange(p.Second - p.First, -0.03, 0.06));
        // Each column covers about a tenth of a second, so twenty short clicks must leave many
        // columns quiet.
        var loud = Enumerable.Range(0, 100).Count(c => survey.Peaks[c] > 0.1f);
        Assert.InRange(loud, 15, 60);
    }
}
