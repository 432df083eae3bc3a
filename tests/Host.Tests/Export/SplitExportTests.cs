using System.Diagnostics;
using System.Globalization;
using Quirelle.App.Export.Split;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// A video made in segments by several processes is the video one pass makes: the same
/// decoded pictures and the same decoded sound (the demo theme through the module's flow,
/// cut by --seconds so the last segment is shorter than a group).
/// </summary>
public sealed class SplitExportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-split-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private (int Code, string Out, string Err) Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["QUIRELLE_DATA_DIR"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr);
    }

    /// <summary>One line per decoded picture or sound packet: its checksum (the timestamps left out).</summary>
    private List<string> Decoded(string file, string stream) =>
        Tool("ffmpeg", "-v", "error", "-i", file, "-map", stream, "-f", "framemd5", "-").Out
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#')).Select(l => l.Split(',')[^1].Trim()).ToList();

    [Fact]
    public void Segments_made_by_three_processes_join_into_the_pictures_and_sound_of_the_single_pass()
    {
        if (!HasDisplay) return; // drawing needs a display; ./run-tests provides a virtual one
        string Make(int jobs)
        {
            var output = Path.Combine(dir, $"jobs{jobs}.mp4");
            var r = Tool("dotnet", Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"), "make", "--demo", "--seconds", "6.5",
                "--jobs", jobs.ToString(CultureInfo.InvariantCulture), "--out", output);
            Assert.True(r.Code == 0, r.Err);
            Assert.Equal(output, r.Out.Trim().Split('\n')[^1]);
            return output;
        }
        var single = Make(1);
        var split = Make(3);

        var pictures = Decoded(single, "0:v");
        Assert.Equal(195, pictures.Count); // 6.5 s at 30 pictures a second: groups of 90, 90 and 15
        Assert.True(pictures.Distinct().Count() > 100, "the pictures should move");
        Assert.Equal(pictures, Decoded(split, "0:v"));
        var sound = Decoded(single, "0:a");
        Assert.NotEmpty(sound);
        Assert.Equal(sound, Decoded(split, "0:a"));

        var streams = Tool("ffprobe", "-v", "error", "-show_entries", "stream=codec_name,width,height,pix_fmt,r_frame_rate", "-of", "csv=p=0", split).Out;
        Assert.Contains("h264,720,1280,yuv420p,30/1", streams);
        Assert.Contains("aac", streams);
        // Only the videos are left in the folder (and the data folder); the segments, the sound and the work folders went.
        Assert.Equal(["jobs1.mp4", "jobs3.mp4"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Equal([Path.Combine(dir, "data")], Directory.GetDirectories(dir));
        Assert.Empty(Directory.GetFiles(Engine.Recording.RecordingFiles.LedgerFolder(Path.Combine(dir, "data"))));
    }

    [Theory]
    [InlineData(720, 8, 90, new[] { 90, 90, 90, 90, 90, 90, 90, 90 })]
    [InlineData(195, 3, 90, new[] { 90, 90, 15 })]
    [InlineData(720, 3, 90, new[] { 270, 270, 180 })] // whole groups; the spare one to the first segment
    [InlineData(100, 8, 90, new[] { 90, 10 })] // no more segments than groups
    [InlineData(50, 4, 90, new[] { 50 })]
    public void A_video_is_cut_on_group_boundaries(int frames, int jobs, int group, int[] counts)
    {
        var plan = SegmentPlan.Split(frames, jobs, group);
        Assert.Equal(counts, plan.Select(s => s.Count));
        Assert.All(plan.Skip(1), s => Assert.Equal(0, s.First % group));
        Assert.Equal(frames, plan.Sum(s => s.Count));
    }
}
