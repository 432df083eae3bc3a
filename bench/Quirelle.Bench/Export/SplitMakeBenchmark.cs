using System.Diagnostics;
using System.Globalization;
using Quirelle.Engine.Recording;

namespace Quirelle.Bench.Export;

/// <summary>
/// <c>make --demo</c> with the default split (and with <c>--jobs 1</c>, the single pass) against
/// FFmpeg alone encoding the same pictures (the finished video's, decoded beforehand to raw
/// RGBA in memory-backed storage, as the theme draws them) with the recorder's settings, its two
/// x264 threads included. Goals: the export at least 6 times faster than the video lasts, and no
/// slower than that single encode. x264 choosing its own threads (a different file: its output
/// depends on its thread count) is timed and reported beside it, since it is the fastest single
/// encode. The machine's load before the runs is part of the figure.
/// </summary>
public sealed class SplitMakeBenchmark : IBenchmark
{
    public string Name => "export-make-split-demo";
    public string Goal => "≥ 6× real time and ≤ 1.0 × FFmpeg's single encode with the recorder's settings";
    public bool NeedsDisplay => true;

    public BenchResult Run()
    {
        var root = RepositoryRoot();
        var dir = Directory.CreateTempSubdirectory("quirelle-bench-split-").FullName;
        try
        {
            var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            // The launcher builds the program; the runs then start it directly, so the time measured is the export's.
            Tool(Path.Combine(root, "quirelle"), "script", "/dev/null");
            var program = Path.Combine(root, ".build", "app", "Quirelle.dll");
            var split = Path.Combine(dir, "split.mp4");
            var splitSeconds = Time(() => Tool("dotnet", program, "make", "--demo", "--out", split));
            var single = Path.Combine(dir, "single.mp4");
            var singleSeconds = Time(() => Tool("dotnet", program, "make", "--demo", "--jobs", "1", "--out", single));
            var video = double.Parse(Tool("ffprobe", "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=duration", "-of", "csv=p=0", split).Trim(), CultureInfo.InvariantCulture);

            var raw = Path.Combine(dir, "pictures.rgba");
            Tool("ffmpeg", "-v", "error", "-y", "-i", split, "-f", "rawvideo", "-pix_fmt", "rgba", raw);
            double Encode(RecorderSettings s) => Time(() => Tool("ffmpeg", [
                "-v", "error", "-nostdin", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{s.Width}x{s.Height}", "-framerate", s.FrameRate.ToString(CultureInfo.InvariantCulture),
                "-i", raw, .. s.VideoEncoderArguments(), "-f", "mp4", Path.Combine(dir, "ffmpeg.mp4")]));
            var recorder = new RecorderSettings();
            var encodeSeconds = Encode(recorder);
            var ownThreads = Encode(recorder with { EncoderThreads = 0 });

            var segments = Quirelle.App.Export.Split.SegmentPlan.Stripes(Quirelle.App.Export.Split.SegmentPlan.Groups((int)Math.Round(video * recorder.FrameRate), recorder.KeyFrameInterval).Count, Quirelle.App.Export.Split.SplitExport.DefaultJobs).Count;
            var speed = video / splitSeconds;
            var ratio = splitSeconds / encodeSeconds;
            var figure = string.Format(CultureInfo.InvariantCulture,
                "{0:0.00} s of video: make {1:0.00} s ({2:0.0}× real time, {3} segments), make --jobs 1 {4:0.00} s ({5:0.0}×), FFmpeg alone {6:0.00} s ({7} threads, the recorder's), {8:0.00} s (x264's own threads); make / FFmpeg {9:0.00} (with its own threads {12:0.00}); load {10} on {11} cores",
                video, splitSeconds, speed, segments, singleSeconds, video / singleSeconds, encodeSeconds, recorder.EncoderThreads, ownThreads, ratio,
                load, Environment.ProcessorCount, splitSeconds / ownThreads);
            return new BenchResult(figure, speed >= 6 && ratio <= 1.0);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static double Time(Action run)
    {
        var watch = Stopwatch.StartNew();
        run();
        return watch.Elapsed.TotalSeconds;
    }

    private static string Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["QUIRELLE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "quirelle-bench-split-data");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && !(tool.EndsWith("quirelle") && p.ExitCode == 2)) throw new InvalidOperationException($"{tool} failed: {err.Result}");
        return output;
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "quirelle"))) return d.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }
}
