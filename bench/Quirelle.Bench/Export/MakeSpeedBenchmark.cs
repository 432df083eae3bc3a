using System.Diagnostics;
using System.Globalization;

namespace Quirelle.Bench.Export;

/// <summary>
/// Speed of <c>make --demo</c> through the module's flow (wall time of the whole program, its
/// start-up, the editor's screens and the recording included) against FFmpeg alone encoding the
/// same pictures with the recorder's settings (<see cref="Quirelle.Engine.Recording.RecorderSettings.VideoEncoderArguments"/>,
/// from raw RGBA pictures piped in; the time to decode the pictures for the pipe is measured on
/// its own and taken off).
/// </summary>
public sealed class MakeSpeedBenchmark : IBenchmark
{
    public string Name => "export-make-speed-demo";
    public string Goal => "≥ 6× real time and ≤ 1.0 × FFmpeg's single encode";
    public bool NeedsDisplay => true;

    public BenchResult Run()
    {
        var root = RepositoryRoot();
        var dir = Directory.CreateTempSubdirectory("quirelle-bench-speed-").FullName;
        try
        {
            // The launcher builds the program (the script it is given is refused; only the build matters).
            try { Tool(Path.Combine(root, "quirelle"), "script", "/dev/null"); }
            catch (InvalidOperationException) { }
            var program = Path.Combine(root, ".build", "app", "Quirelle.dll");
            var video = Path.Combine(dir, "demo.mp4");
            var make = Time(() => Tool("dotnet", program, "make", "--demo", "--out", video));
            var seconds = double.Parse(Tool("ffprobe", "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", video).Trim(), CultureInfo.InvariantCulture);

            var decode = Time(() => Tool("ffmpeg", "-v", "error", "-i", video, "-f", "rawvideo", "-pix_fmt", "rgba", "-y", "/dev/null"));
            var settings = string.Join(' ', new Quirelle.Engine.Recording.RecorderSettings().VideoEncoderArguments());
            var pipeline = Time(() => Tool("bash", "-c",
                $"ffmpeg -v error -i '{video}' -f rawvideo -pix_fmt rgba - | ffmpeg -v error -y -f rawvideo -pix_fmt rgba -s 720x1280 -framerate 30 -i pipe:0 " +
                $"{settings} -f mp4 '{Path.Combine(dir, "ffmpeg.mp4")}'"));
            var encode = Math.Max(0.001, pipeline - decode);
            var speed = seconds / make;
            var ratio = make / encode;
            var figure = string.Format(CultureInfo.InvariantCulture,
                "make {0:0.0} s for {1:0.0} s of video ({2:0.0}× real time); FFmpeg alone {3:0.0} s ({4:0.0}× real time); make = {5:0.0} × FFmpeg; {6} cores",
                make, seconds, speed, encode, seconds / encode, ratio, Environment.ProcessorCount);
            return new BenchResult(figure, speed >= 6 && ratio <= 1.0);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static double Time(Action a)
    {
        var w = Stopwatch.StartNew();
        a();
        return w.Elapsed.TotalSeconds;
    }

    private static string Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["QUIRELLE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "quirelle-bench-data");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {stderr.Result}");
        return stdout;
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "quirelle"))) return d.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }
}
