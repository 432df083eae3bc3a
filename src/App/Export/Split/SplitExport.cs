using System.Diagnostics;
using System.Globalization;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Processes;
using Quirelle.Engine.Recording;

namespace Quirelle.App.Export.Split;

/// <summary>What a split export needs: the video's longest length in pictures (a theme may end it sooner), the program's arguments that rebuild the flow in a segment process, and the sound.</summary>
/// <param name="SegmentArguments">The arguments of the program that make the same flow; "--segment=FIRST:COUNT,..." (the process's groups) and one "--segment-file=FILE" a group are added.</param>
/// <param name="OpenSong">Opens the song, decoded as the engine plays it.</param>
/// <param name="SongStartSeconds">Where in the song the video's sound starts.</param>
/// <param name="CheckFile">Checks the joined file before it takes its name (throws <see cref="ExportException"/>).</param>
/// <param name="ShareSong">Writes the song, decoded, into the file it is given, for the segments (they are told "--decoded-song=FILE"; each decodes it itself until it is there).</param>
/// <param name="SharePhotos">Writes the photos, decoded, into the file it is given, for the segments (they are told "--decoded-photos=FILE" and wait for it; an empty file has them decode their photos themselves).</param>
public sealed record SplitJob(string OutputPath, int Frames, IReadOnlyList<string> SegmentArguments, Func<AudioFileReader> OpenSong, double SongStartSeconds, string DataDir,
    Action<string>? CheckFile = null, Action<string>? ShareSong = null, Action<string>? SharePhotos = null);

/// <summary>
/// Makes a video in parallel, in named stages: the plan (the pictures cut into groups, dealt
/// out in turn to the processes: <see cref="SplitPlan"/>), the segments (the program with the
/// segment option, each group coded into a file of its own: <see cref="SegmentStage"/>), the
/// sound (the song's, coded once while they draw: <see cref="SoundStage"/>), the join (the
/// groups in order, without re-encoding, with the sound) and the publish (the finished file
/// checked and given its name by one rename). One segment is the single pass; any number gives
/// the same file. A failure in any stage and <see cref="Interrupt"/> end every process of the
/// export (<see cref="SplitRun"/>), and no file is left but the finished video.
/// </summary>
public sealed class SplitExport(SplitJob job, int jobs, RecorderSettings? settings = null)
{
    private readonly RecorderSettings settings = settings ?? new RecorderSettings();
    private readonly SplitRun run = new((settings ?? new RecorderSettings()).Ffmpeg);

    /// <summary>
    /// Segments the machine serves best: one a core (a segment draws on about one core and codes
    /// on a fraction of another, and the cores share out the rasteriser's threads), at most 16,
    /// and no more than half a gigabyte of free memory each (a segment process holds about a third).
    /// </summary>
    public static int DefaultJobs => JobsFor(16);

    /// <summary>Rewrites how a segment process is started (a cluster runs the segment elsewhere and starts a process here that follows it); called once a segment, in the order they start.</summary>
    public Func<ProcessStartInfo, ProcessStartInfo>? Launch { get; init; }

    /// <summary>The segments asked for (<c>--jobs</c>), bounded as <see cref="DefaultJobs"/> is by the cores and the memory free now.</summary>
    public static int JobsFor(int requested)
    {
        var memory = FreeMemoryBytes();
        var byMemory = memory > 0 ? (int)Math.Min(int.MaxValue, memory / (512L << 20)) : int.MaxValue;
        return Math.Max(1, Math.Min(requested, Math.Min(Environment.ProcessorCount, byMemory)));
    }

    /// <summary>The memory the system could give now (Linux's own estimate), or what the runtime may use elsewhere.</summary>
    private static long FreeMemoryBytes()
    {
        try
        {
            if (OperatingSystem.IsLinux())
                foreach (var line in File.ReadLines("/proc/meminfo"))
                    if (line.StartsWith("MemAvailable:", StringComparison.Ordinal)
                        && long.TryParse(line["MemAvailable:".Length..].Trim().Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                        return Math.Min(kb * 1024, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
    }

    /// <summary>Stops the export from any thread: every process ends now and <see cref="Run"/> throws with <paramref name="reason"/>.</summary>
    public void Interrupt(string reason) => run.Interrupt(reason);

    /// <summary>Pictures in the finished video.</summary>
    public int Frames { get; private set; }

    public string Run(IProgress<double>? progress = null)
    {
        var plan = new SplitPlan(job.OutputPath, job.Frames, settings.KeyFrameInterval, jobs);
        // Listed before any of them exists, so a kill at any moment leaves nothing the next start cannot find.
        var ledger = RecordingFiles.Enter(job.DataDir, plan.Temporaries);
        var sound = new SoundStage(job, settings, plan, run);
        var segments = new SegmentStage(job, plan, run, Launch, sound.VideoEnded);
        try
        {
            run.ThrowIfStopped();
            // The sound is coded while the segments draw: for the longest length, or, as soon as
            // a segment finds that the theme ends the video sooner, for the theme's length.
            sound.Start();
            Frames = segments.Run(progress);
            if (Frames <= 0) run.FailNow(new ExportException("nothing was recorded"));
            // The video ends with the theme when it ended before the longest length: its sound is coded again, for that length.
            var videoSound = sound.For(Frames);
            run.ThrowIfStopped();
            Join(plan, Frames, videoSound);
            return Publish(plan, segments, progress);
        }
        catch (IOException e) when (!run.Interrupted)
        {
            throw new ExportException(ToolFailure.IsDiskFull(e) ? ToolFailure.DiskFull(plan.Folder, e) : new IOException($"the export failed: {e.Message}", e));
        }
        catch (IOException)
        {
            run.ThrowIfStopped();
            throw;
        }
        finally
        {
            run.End();
            // The sound's coding and the sharing end before their files are removed.
            sound.Wait();
            segments.Wait();
            run.Tools.Dispose();
            // A segment ended by a kill leaves its work folder listed in progress: swept now that it has gone.
            RecordingFiles.SweepAbandoned(job.DataDir);
            foreach (var f in plan.Temporaries) RecordingFiles.TryDelete(f);
            RecordingFiles.Leave(ledger);
        }
    }

    /// <summary>The groups the video has, in order, joined without re-encoding, with its sound.</summary>
    private void Join(SplitPlan plan, int frames, string videoSound)
    {
        var used = plan.GroupFiles.Where((_, g) => plan.Groups[g].First < frames);
        File.WriteAllLines(plan.List, used.Select(f => $"file '{f.Replace("'", "'\\''")}'"));
        run.RunFfmpeg([
            "-v", "error", "-nostdin", "-y",
            "-f", "concat", "-safe", "0", "-i", plan.List, "-i", videoSound,
            "-map", "0:v:0", "-map", "1:a:0", "-c", "copy",
            "-movflags", "+faststart", "-f", "mp4", plan.Joined,
        ], plan.Folder, "joining the video failed");
    }

    /// <summary>The joined file, checked, takes its name by one rename.</summary>
    private string Publish(SplitPlan plan, SegmentStage segments, IProgress<double>? progress)
    {
        job.CheckFile?.Invoke(plan.Joined);
        segments.LetFinish(TimeSpan.FromSeconds(10));
        progress?.Report(1);
        return RecordingFiles.Publish(plan.Joined, job.OutputPath);
    }

    /// <summary>
    /// What a segment process runs with, unless the user's environment says otherwise: the
    /// software rasteriser's threads shared out among the segments (by default each would start
    /// one a core), and its own code as compiled ahead of time, without recompiling hot methods
    /// in the background (a segment lives a few seconds: the recompiling cost more than it gave).
    /// </summary>
    internal static IEnumerable<(string Name, string Value)> SegmentEnvironment(int segments)
    {
        // Rounded: the last segment often only finds the theme's end, so the cores a share leaves over draw.
        var n = Math.Max(1, segments);
        var threads = Math.Max(1, (Environment.ProcessorCount + n / 2) / n);
        yield return ("LP_NUM_THREADS", threads.ToString(CultureInfo.InvariantCulture));
        yield return ("DOTNET_TieredCompilation", "0");
        // No debugger or diagnostics pipes: a segment ended by a kill would leave them in the temp folder.
        yield return ("DOTNET_EnableDiagnostics", "0");
    }

    /// <summary>How to start this program again: its host and entry assembly, or its own executable.</summary>
    internal static string[] SelfCommand()
    {
        var process = Environment.ProcessPath ?? throw new IOException("the program's own path is unknown");
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" && !string.IsNullOrEmpty(entry) ? [process, entry] : [process];
    }
}
