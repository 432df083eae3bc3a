using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quirelle.App.Export;
using Quirelle.App.Export.Cluster;
using Quirelle.App.Export.Split;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Processes;

namespace Quirelle.App.Batch;

/// <summary>
/// <c>./quirelle batch JOBS.json</c>: makes every video of the batch file, each by a <c>make</c>
/// process of its own, a bounded number at once (locally they share the cores; on a cluster
/// each submits its own job array). One summary line a video, in the batch's order, as each
/// ends, then "N of M videos made"; exit code 0 when all were made, 1 when any was not, 2 for
/// a batch file that cannot be read, 128 + the signal's number when stopped (every video being
/// made is stopped, and leaves nothing behind).
/// </summary>
public static class BatchCommand
{
    public static int Run(string path, int? atOnce, int? jobs, ClusterOptions? cluster)
    {
        IReadOnlyList<BatchVideo> videos;
        try
        {
            if (atOnce is < 1) throw new ExportException("--at-once must be a whole number above 0");
            if (jobs is < 1) throw new ExportException("--jobs must be a whole number above 0");
            cluster?.Shared();
            cluster?.CheckedPartition();
            videos = BatchFile.Load(path);
        }
        catch (ExportException e)
        {
            Console.Error.WriteLine($"error: {Printable.OneLine(e.Message)}");
            return 2;
        }
        // Locally the videos share the cores: a few at once, each split over its share; on a cluster the queue shares the nodes.
        var parallel = Math.Min(videos.Count, atOnce ?? (cluster != null ? 8 : Math.Max(1, Environment.ProcessorCount / 4)));
        var segments = jobs ?? (cluster != null ? SlurmExport.DefaultJobs : Math.Max(1, SplitExport.DefaultJobs / parallel));
        var children = new List<ToolProcess>();
        var stoppedBy = 0;
        void Stop(PosixSignalContext c, int number)
        {
            c.Cancel = true;
            if (stoppedBy == 0) stoppedBy = number;
            lock (children) foreach (var p in children) p.Signal(number);
        }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(c, 2));
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(c, 15));
        using var sighup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Stop(c, 1));

        var results = new string?[videos.Count];
        var made = new bool[videos.Count];
        var printed = 0;
        var print = new object();
        using var slots = new SemaphoreSlim(parallel);
        var work = videos.Select((video, i) => Task.Run(() =>
        {
            slots.Wait();
            try { (made[i], results[i]) = Make(video, segments, cluster, children, () => stoppedBy); }
            finally { slots.Release(); }
            // In the batch's order: each line as soon as those before it are out.
            lock (print)
                while (printed < videos.Count && results[printed] is { } line)
                {
                    Console.WriteLine(line);
                    printed++;
                }
        })).ToArray();
        Task.WaitAll(work);
        var count = made.Count(m => m);
        Console.WriteLine($"{count} of {videos.Count} video{(videos.Count == 1 ? "" : "s")} made");
        return stoppedBy != 0 ? 128 + stoppedBy : count == videos.Count ? 0 : 1;
    }

    /// <summary>Makes one video by a <c>make</c> process; gives whether it was made and its summary line.</summary>
    private static (bool Made, string Line) Make(BatchVideo v, int segments, ClusterOptions? cluster, List<ToolProcess> children, Func<int> stopped)
    {
        if (stopped() != 0) return (false, $"not made {v.Out}: the batch was stopped");
        var self = SplitExport.SelfCommand();
        var psi = ToolProcess.StartInfo(self[0], [.. self.Skip(1), .. MakeArguments(v, segments, cluster)], new ToolStart(RedirectInput: true, RedirectOutput: true));
        psi.Environment.Remove(LauncherWatch.Variable);
        var watch = Stopwatch.StartNew();
        ToolProcess p;
        lock (children)
        {
            p = ToolProcess.Start(psi);
            children.Add(p);
            if (stopped() is > 0 and var s) p.Signal(s);
        }
        using (p)
        {
            p.Process.StandardInput.Close();
            var output = p.Output.ReadToEndAsync();
            p.WaitForExit();
            lock (children) children.Remove(p);
            var seconds = watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
            var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (p.ExitCode == 0 && lines.Length > 0)
            {
                var speed = lines.LastOrDefault(l => l.StartsWith("speed: ", StringComparison.Ordinal)) is { } s ? s["speed: ".Length..] : "";
                return (true, $"made {lines[^1]} in {seconds} s{(speed.Length > 0 ? $" ({speed})" : "")}");
            }
            var error = p.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith("error: ", StringComparison.Ordinal));
            return (false, $"failed {v.Out}: {(error != null ? error["error: ".Length..] : $"make ended with exit code {p.ExitCode}")}");
        }
    }

    /// <summary>The make command line of one video: every value given as --option=VALUE, so none is read as an option.</summary>
    internal static List<string> MakeArguments(BatchVideo v, int segments, ClusterOptions? cluster)
    {
        string N(double d) => d.ToString("R", CultureInfo.InvariantCulture);
        var args = new List<string> { "make", $"--out={v.Out}", $"--song={v.Song}" };
        args.AddRange(v.Photos!.Select(p => $"--photos={p}"));
        args.AddRange((v.Texts ?? []).Select(t => $"--text={t}"));
        if (v.Theme != null) args.Add($"--theme={v.Theme}");
        if (v.Flavour != null) args.Add($"--flavour={v.Flavour}");
        if (v.Start is { } start) args.Add($"--start={N(start)}");
        if (v.Stop is { } stop) args.Add($"--stop={N(stop)}");
        if (v.Seconds is { } seconds) args.Add($"--seconds={N(seconds)}");
        args.Add($"--jobs={segments.ToString(CultureInfo.InvariantCulture)}");
        if (cluster != null)
        {
            args.Add($"--cluster={cluster.Kind}");
            if (cluster.EffectivePartition is { } partition) args.Add($"--partition={partition}");
            args.Add($"--shared-dir={cluster.Shared()}");
        }
        return args;
    }

}
