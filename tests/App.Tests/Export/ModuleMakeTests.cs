using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// <c>make</c> through the module's flow, end to end: a standard theme (screen recorder) and a
/// Vexa theme (the host's frame capture with the song added by the host) become MP4s of the
/// recording size and rate whose sound is the song's cut.
/// </summary>
public sealed class ModuleMakeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-module-make-").FullName;

    // The program's data folder (its bundle cache) beside the test's folder, so the files it makes are the test's own.
    private string Data => dir + "-data";

    public void Dispose()
    {
        Directory.Delete(dir, true);
        if (Directory.Exists(Data)) Directory.Delete(Data, true);
    }

    private static string Song => Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "songs", "demo-song.mp3");

    private (int Code, string Out, string Err) Run(string tool, params string[] args) => ToolRun.Run(Data, tool, args);

    private static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best normalised correlation of the two within ± one picture (33 ms) of lag.</summary>
    private static double Correlation(float[] a, float[] b)
    {
        var best = 0.0;
        for (var lag = -267; lag <= 267; lag += 1)
        {
            double ab = 0, aa = 0, bb = 0;
            for (var i = 400; i < Math.Min(a.Length, b.Length) - 400; i++)
            {
                var x = a[i];
                var y = b[i + lag];
                ab += x * y;
                aa += x * x;
                bb += y * y;
            }
            if (aa > 0 && bb > 0) best = Math.Max(best, ab / Math.Sqrt(aa * bb));
        }
        return best;
    }

    [DisplayTheory]
    [InlineData("standard", "GoldenHour", 2.0, 4.5)]
    [InlineData("vexa", "Birthday", 1.0, 3.5)]
    public void Make_of_a_theme_gives_an_mp4_of_the_recording_size_whose_sound_is_the_songs_cut(string flavour, string theme, double start, double stop)
    {
        var output = Path.Combine(dir, flavour + ".mp4");
        var r = Run("dotnet", Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"), "make", "--demo", "--flavour", flavour, "--theme", theme,
            "--start", Invariant(start), "--stop", Invariant(stop), "--out", output);
        Assert.True(r.Code == 0, r.Err);
        var lines = r.Out.Trim().Split('\n');
        Assert.Equal(output, lines[^1]);
        Assert.Matches(@"^speed: \d+\.\d× real time", lines[^2]);

        using var probe = JsonDocument.Parse(Run("ffprobe", "-v", "error", "-show_streams", "-of", "json", output).Out);
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        var audio = streams.Single(s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal(("h264", "aac"), (video.GetProperty("codec_name").GetString(), audio.GetProperty("codec_name").GetString()));
        Assert.Equal((720, 1280), (video.GetProperty("width").GetInt32(), video.GetProperty("height").GetInt32()));
        Assert.Equal("30/1", video.GetProperty("r_frame_rate").GetString());
        // The themes last longer than the cut: the video is the cut, within one picture.
        var seconds = double.Parse(video.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
        Assert.InRange(seconds, stop - start - 1 / 30.0, stop - start + 1 / 30.0);

        var made = DecodedSound.Mono8k(output, 0.1, stop - start - 0.3);
        var source = DecodedSound.Mono8k(Song, start + 0.1, stop - start - 0.3);
        Assert.True(Correlation(made, source) > 0.8, $"the sound does not follow the song's cut (correlation {Correlation(made, source):0.00})");
    }
}
