using System.Diagnostics;
using System.Globalization;
using Quirelle.Host.Desktop;
using Quirelle.Host.Desktop.Screens;

namespace Quirelle.Bench.Host;

/// <summary>
/// The song screen's one pass over a 10-minute stereo MP3 (a tone with a click every half
/// second): decoding it, the waveform's peaks, the beats and the suggested stretch, as the
/// screen's worker does them. The screen shows the waveform filling meanwhile; this is how long
/// until the beats and the suggestion are there.
/// </summary>
public sealed class SongSurveyBenchmark : IBenchmark
{
    private const double GoalSeconds = 10;

    public string Name => "host-song-survey-10min-mp3";
    public string Goal => "≤ 10 s";

    public BenchResult Run()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quirelle-bench-{Guid.NewGuid():N}.mp3");
        try
        {
            var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", ["-v", "error", "-f", "lavfi", "-i", "sine=frequency=220:duration=600:beep_factor=4:sample_rate=44100",
                "-ac", "2", "-b:a", "192k", path]) { UseShellExecute = false })!;
            ffmpeg.WaitForExit();
            var clock = Stopwatch.StartNew();
            using var survey = SongSurvey.Open(path, 680);
            survey.Run();
            var (start, _) = SongSuggestion.From(survey, 30);
            var seconds = clock.Elapsed.TotalSeconds;
            var figure = string.Format(CultureInfo.InvariantCulture, "{0:0.00} s for {1:0} s of song, {2} beats, suggested from {3:0.0} s", seconds, survey.LengthSeconds, survey.Beats.Count, start);
            return new BenchResult(figure, seconds <= GoalSeconds && survey.Peaks.Ready == 680);
        }
        finally { File.Delete(path); }
    }
}
