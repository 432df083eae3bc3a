using System.Diagnostics;
using System.Globalization;

namespace Quirelle.Bench.Export;

/// <summary>
/// Peak memory (the kernel's high-water mark of resident memory) of <c>make</c> with 60 photos
/// of 12 megapixels and a 10-minute MP3, recording long enough to show every photo (240 s),
/// beside the same with 4 of the photos. Memory should not grow with the photos or the song:
/// photos decode as their turn comes and the song as it plays. One segment (<c>--jobs 1</c>):
/// the peak is the highest of the program and its segment process, the one that draws.
/// </summary>
public sealed class MakeMemoryBenchmark : IBenchmark
{
    private const long GoalBytes = 800L << 20;
    private const int VideoSeconds = 240;

    public string Name => "export-make-memory-60-photos-10-min-song";
    public string Goal => "peak < 800 MB";
    public bool NeedsDisplay => true;

    public BenchResult Run()
    {
        var root = RepositoryRoot();
        var dir = Directory.CreateTempSubdirectory("quirelle-bench-make-").FullName;
        try
        {
            var all = Path.Combine(dir, "photos60");
            var four = Path.Combine(dir, "photos4");
            Directory.CreateDirectory(all);
            Directory.CreateDirectory(four);
            // 60 different 4000 × 3000 photos with fine detail, so each decodes as a real photo would.
            Tool("ffmpeg", "-v", "error", "-f", "lavfi", "-i", "testsrc2=size=4000x3000:rate=1", "-frames:v", "60", "-q:v", "3", Path.Combine(all, "photo%02d.jpg"));
            foreach (var p in Directory.GetFiles(all).Order().Take(4)) File.Copy(p, Path.Combine(four, Path.GetFileName(p)));
            var song = Path.Combine(dir, "song.mp3");
            Tool("ffmpeg", "-v", "error", "-f", "lavfi", "-i", "sine=frequency=220:sample_rate=44100:duration=600", "-ac", "2", "-b:a", "192k", song);

            // The launcher builds the program; the runs then start it directly, so the process measured is the program.
            Tool(Path.Combine(root, "quirelle"), "script", "/dev/null");
            var program = Path.Combine(root, ".build", "app", "Quirelle.dll");
            var peak60 = PeakOfMake(program, all, song, Path.Combine(dir, "sixty.mp4"));
            var peak4 = PeakOfMake(program, four, song, Path.Combine(dir, "four.mp4"));
            var figure = string.Format(CultureInfo.InvariantCulture, "60 photos: {0:0} MB, 4 photos: {1:0} MB ({2} s of video, 10-minute song)",
                peak60 / 1048576.0, peak4 / 1048576.0, VideoSeconds);
            return new BenchResult(figure, peak60 < GoalBytes);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static long PeakOfMake(string program, string photos, string song, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { program, "make", "--photos", photos, "--song", song, "--seconds", VideoSeconds.ToString(CultureInfo.InvariantCulture), "--jobs", "1", "--out", output })
            psi.ArgumentList.Add(a);
        psi.Environment["QUIRELLE_DATA_DIR"] = Path.Combine(Path.GetDirectoryName(output)!, "data");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        long peak = 0;
        // The high-water mark only rises, so its last reading before the end is the peak.
        while (!p.WaitForExit(200)) peak = Math.Max(peak, SelfAndDescendants(p.Id).Max(HighWaterMark));
        if (p.ExitCode != 0) throw new InvalidOperationException($"make failed: {stderr.Result}");
        _ = stdout.Result;
        return peak;
    }

    private static IEnumerable<int> SelfAndDescendants(int pid)
    {
        yield return pid;
        string children;
        try { children = File.ReadAllText($"/proc/{pid}/task/{pid}/children"); }
        catch (IOException) { yield break; }
        foreach (var c in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            foreach (var d in SelfAndDescendants(int.Parse(c, CultureInfo.InvariantCulture))) yield return d;
    }

    private static long HighWaterMark(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return 0;
    }

    private static void Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && !(tool.EndsWith("quirelle") && p.ExitCode == 2)) throw new InvalidOperationException($"{tool} failed: {err.Result}");
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "quirelle"))) return d.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }
}
