using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Video;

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
/// Makes a video in parallel: the pictures are cut into groups, dealt out in turn to the
/// processes (<see cref="SegmentPlan"/>; the program with the segment option,
/// <see cref="SegmentRunner"/>), each group coded into a file of its own, joined in order without re-encoding, and the song's
/// sound is added once. One segment is the single pass; any number gives the same file.
/// Failures and <see cref="Interrupt"/> end every segment process and the joiner, and no file
/// is left but the finished video, which appears under its name by one rename.
/// </summary>
public sealed class SplitExport(SplitJob job, int jobs, RecorderSettings? settings = null)
{
    private readonly RecorderSettings settings = settings ?? new RecorderSettings();
    private readonly object processes = new();
    private readonly List<Process> running = new();
    private volatile string? interrupted;
    private volatile bool abandoned;
    private string? failure;
    private int failureSignal;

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
    public void Interrupt(string reason)
    {
        interrupted ??= reason;
        StopAll();
    }

    public string Run(IProgress<double>? progress = null)
    {
        var final = job.OutputPath;
        var folder = Path.GetDirectoryName(final) ?? ".";
        var groups = SegmentPlan.Groups(job.Frames, settings.KeyFrameInterval);
        var waves = new SegmentWaves(groups, SegmentPlan.Stripes(groups.Count, jobs));
        var plan = waves.Stripes;
        var groupFiles = groups.Select((_, g) => RecordingFiles.Temporary(final, $"segment{g}")).ToArray();
        var list = RecordingFiles.Temporary(final, "list");
        var audio = RecordingFiles.Temporary(final, "audio");
        var sound = RecordingFiles.Temporary(final, "sound");
        var mux = RecordingFiles.Temporary(final, "mp4");
        var song = RecordingFiles.Temporary(final, "song");
        var endAudio = RecordingFiles.Temporary(final, "audio-end");
        var endSound = RecordingFiles.Temporary(final, "sound-end");
        var pictures = RecordingFiles.Temporary(final, "photos");
        string[] temporaries = [.. groupFiles, list, audio, sound, mux, song, song + ".part", endAudio, endSound, pictures, pictures + ".part"];
        // Listed before any of them exists, so a kill at any moment leaves nothing the next start cannot find.
        var ledger = RecordingFiles.Enter(job.DataDir, temporaries);
        Task? coding = null, sharing = null, photoSharing = null, endCoding = null;
        var endCodedFor = -1;
        var end = job.Frames;
        var endFound = false;
        try
        {
            ThrowIfStopped();
            // The sound is coded while the segments draw: for the longest length, or, as soon as
            // a segment finds that the theme ends the video sooner, for the theme's length.
            coding = Task.Run(() => CodeSound(audio, sound, job.Frames, folder, () => !Volatile.Read(ref endFound)));
            var shared = job.ShareSong != null && plan.Count > 1 ? song : null;
            var children = new List<(Process Child, Func<string> Errors, Task Finished)>();
            var done = new int[plan.Count];
            string? photos = null;
            void Start(IEnumerable<int> which)
            {
                // The rasteriser's threads are shared among the processes that start at once; the later ones come as those finish starting up.
                foreach (var i in which)
                    children.Add(StartSegment(plan[i].Select(g => groups[g]), plan[i].Select(g => groupFiles[g]), waves.First.Count, shared, photos, n =>
                    {
                        Volatile.Write(ref done[i], n);
                        progress?.Report(0.97 * done.Sum() / Math.Max(1, Volatile.Read(ref end)));
                    }, VideoEnded, VideoReached));
            }
            // The processes that wait for the video's length start from the reports of those that run.
            void VideoReached(int n)
            {
                lock (processes) StartReached(n, ended: false);
            }
            // Called from a segment's output: a start that fails is the export's failure, taken up by the loop below.
            void StartReached(int n, bool ended)
            {
                if (abandoned || interrupted != null || failure != null) return;
                try { Start(waves.Reached(n, ended)); }
                catch (Exception e) when (e is ExportException or IOException or System.ComponentModel.Win32Exception) { Stop(e.Message, 0); }
            }
            void VideoEnded(int n)
            {
                InterlockedMin(ref end, n);
                lock (processes)
                {
                    StartReached(n, ended: true);
                    if (endCoding != null || n >= job.Frames || abandoned) return;
                    Volatile.Write(ref endFound, true);
                    endCodedFor = n;
                    endCoding = Task.Run(() => CodeSound(endAudio, endSound, n, folder, () => true));
                }
            }
            // While the segments start up: the song decoded once here spares each of them decoding it.
            if (shared != null) sharing = Task.Run(() => Share(job.ShareSong!, shared));
            // While the segments start up: the photos, decoded here once on all cores, spare every segment decoding each of them on one.
            photos = job.SharePhotos != null && plan.Count > 1 ? pictures : null;
            if (photos != null) photoSharing = Task.Run(() => Share(job.SharePhotos!, photos));
            lock (processes) Start(waves.First);
            // In the order they end: the first segment to fail tells why (one killed ends at once;
            // the others may then fail for want of it, which says less). Waiting processes may still start meanwhile.
            var seen = new HashSet<Task>();
            while (true)
            {
                (Process Child, Func<string> Errors, Task Finished)[] open;
                bool waiting;
                lock (processes) (open, waiting) = ([.. children.Where(c => !seen.Contains(c.Finished))], waves.Waiting);
                ThrowIfStopped();
                if (open.Length == 0 && !waiting) break;
                if (open.Length == 0)
                {
                    Thread.Sleep(10);
                    continue;
                }
                // A segment that said "done" has written its files; it may still be shutting down.
                var first = Task.WaitAny([.. open.Select(c => c.Finished)], 50);
                if (first < 0) continue;
                var (child, errors, finished) = open[first];
                seen.Add(finished);
                ThrowIfStopped();
                if (child.HasExited && child.ExitCode != 0) Fail(SegmentFailure(errors(), child.ExitCode), InterruptedBy(child.ExitCode));
            }
            // The video ends with the theme when it ended before the longest length: its sound is coded again, for that length.
            Frames = end;
            if (end <= 0) Fail("nothing was recorded");
            coding.GetAwaiter().GetResult();
            Task? ended;
            lock (processes) ended = endCoding;
            ended?.GetAwaiter().GetResult();
            ThrowIfStopped();
            var videoSound = sound;
            if (end != job.Frames)
            {
                if (endCodedFor != end) CodeSound(endAudio, endSound, end, folder, () => true);
                videoSound = endSound;
            }
            ThrowIfStopped();
            var used = groupFiles.Where((_, g) => groups[g].First < end);
            File.WriteAllLines(list, used.Select(f => $"file '{f.Replace("'", "'\\''")}'"));
            Join(list, videoSound, mux, folder);
            job.CheckFile?.Invoke(mux);
            // The segments shut down while the video was joined; those still at it get a moment before they are ended.
            List<Process> started;
            lock (processes) started = children.Select(c => c.Child).ToList();
            foreach (var child in started) child.WaitForExit(TimeSpan.FromSeconds(10));
            progress?.Report(1);
            return RecordingFiles.Publish(mux, final);
        }
        catch (IOException e) when (interrupted == null)
        {
            throw new ExportException(RecordingFiles.IsDiskFull(e) ? RecordingFiles.NoSpace(folder) : $"the export failed: {e.Message}");
        }
        catch (IOException) { throw new ExportException(interrupted!); }
        finally
        {
            abandoned = true;
            StopAll();
            // The sound's coding ends before its files are removed.
            try { coding?.Wait(); } catch (AggregateException) { }
            Task? ended;
            lock (processes) ended = endCoding;
            try { ended?.Wait(); } catch (AggregateException) { }
            try { sharing?.Wait(); } catch (AggregateException) { }
            try { photoSharing?.Wait(); } catch (AggregateException) { }
            lock (processes)
            {
                foreach (var p in running)
                {
                    try { p.WaitForExit(5000); } catch (InvalidOperationException) { }
                    p.Dispose();
                }
                running.Clear();
            }
            // A segment ended by a kill leaves its work folder listed in progress: swept now that it has gone.
            RecordingFiles.SweepAbandoned(job.DataDir);
            foreach (var f in temporaries) RecordingFiles.TryDelete(f);
            RecordingFiles.Leave(ledger);
        }
    }

    /// <summary>Pictures in the finished video.</summary>
    public int Frames { get; private set; }

    private static void InterlockedMin(ref int target, int value)
    {
        for (var seen = Volatile.Read(ref target); value < seen; seen = Volatile.Read(ref target))
            if (Interlocked.CompareExchange(ref target, value, seen) == seen) return;
    }

    /// <summary>The export fails for <paramref name="reason"/>; with a <paramref name="signal"/>, it was interrupted (a segment was signalled alone).</summary>
    private void Fail(string reason, int signal = 0)
    {
        Stop(reason, signal);
        ThrowIfStopped();
    }

    /// <summary>Records the export's first failure (from any thread) and ends every process; <see cref="Run"/> throws it at its next check.</summary>
    private void Stop(string reason, int signal)
    {
        lock (processes)
        {
            if (failure == null) (failure, failureSignal) = (reason, signal);
        }
        StopAll();
    }

    private void ThrowIfStopped()
    {
        if (interrupted is { } reason) throw new ExportException(reason);
        string? f;
        int signal;
        lock (processes) (f, signal) = (failure, failureSignal);
        if (f != null) throw new ExportException(f, signal);
    }

    /// <summary>
    /// The signal a segment was stopped by on its own (SIGINT, SIGTERM, SIGHUP, which it answers
    /// with 128 + the number), else 0. A segment killed outright (SIGKILL) is a failure, not an interruption.
    /// </summary>
    private static int InterruptedBy(int exitCode) => exitCode is 128 + 1 or 128 + 2 or 128 + 15 ? exitCode - 128 : 0;

    private void StopAll()
    {
        lock (processes)
        {
            foreach (var p in running)
            {
                try { if (!p.HasExited) p.Kill(true); }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            }
        }
    }

    /// <summary>A segment's error line as it said it, or its last words, or the signal that killed it.</summary>
    private static string SegmentFailure(string errors, int exitCode)
    {
        var line = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith("error: ", StringComparison.Ordinal));
        return line != null ? line["error: ".Length..] : $"a segment of the video failed: {FfmpegTool.LastLine(errors, exitCode)}";
    }

    private (Process Child, Func<string> Errors, Task Finished) StartSegment(IEnumerable<Segment> stripe, IEnumerable<string> files, int segments, string? song, string? photos,
        Action<int> framesDone, Action<int> videoEnded, Action<int> videoReached)
    {
        var psi = new ProcessStartInfo
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true,
        };
        // In a session of its own, like the encoders: a Ctrl-C reaches only this process, which ends the segments itself.
        var self = SelfCommand();
        if (OperatingSystem.IsLinux() && File.Exists(NewSession))
        {
            psi.FileName = NewSession;
            foreach (var a in self) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = self[0];
            foreach (var a in self.Skip(1)) psi.ArgumentList.Add(a);
        }
        foreach (var a in job.SegmentArguments) psi.ArgumentList.Add(a);
        // Its parent is this process, not the launcher; it watches this process through its standard input.
        psi.Environment.Remove(LauncherWatch.Variable);
        foreach (var (name, value) in SegmentEnvironment(segments))
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) psi.Environment[name] = value;
        psi.ArgumentList.Add($"--segment={Segment.Format(stripe)}");
        foreach (var file in files) psi.ArgumentList.Add($"--segment-file={file}");
        if (song != null) psi.ArgumentList.Add($"--decoded-song={song}");
        if (photos != null) psi.ArgumentList.Add($"--decoded-photos={photos}");
        var errors = new System.Text.StringBuilder();
        Process child;
        lock (processes)
        {
            ThrowIfStopped();
            if (Launch != null) psi = Launch(psi);
            child = Process.Start(psi) ?? throw new IOException("cannot start a segment process");
            running.Add(child);
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("frames ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                framesDone(n);
            else if (e.Data == "done") done.TrySetResult();
            else if (e.Data is { } past && past.StartsWith("past ", StringComparison.Ordinal) && int.TryParse(past.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var reached))
                videoReached(reached);
            else if (e.Data is { } last && last.StartsWith("end ", StringComparison.Ordinal) && int.TryParse(last.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var at))
                videoEnded(at);
            // Signalled alone, the segment says so before it ends: the export is interrupted, however it then exits.
            else if (e.Data is { } said && said.StartsWith("interrupted ", StringComparison.Ordinal) && int.TryParse(said.AsSpan(12), NumberStyles.None, CultureInfo.InvariantCulture, out var signal) && signal is > 0 and < 65)
                Stop(MakeCommand.Interrupted(signal), signal);
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return (child, () => { lock (errors) return errors.ToString(); }, Task.WhenAny(done.Task, child.WaitForExitAsync()));
    }

    internal const string NewSession = "/usr/bin/setsid";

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

    /// <summary>The song from its start for exactly the video's length, as the engine decodes it (silence if it ends first).</summary>
    private void WriteSound(string path, int pictures, Func<bool> stillWanted)
    {
        using var song = job.OpenSong();
        var seconds = (double)pictures / settings.FrameRate;
        var wanted = (long)Math.Round(seconds * song.Frequency);
        var start = (long)Math.Round(job.SongStartSeconds * song.Frequency);
        if (start > 0) song.Seek(start);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        var block = new float[4096 * song.Channels];
        // Past the song's end the reader gives silence.
        for (long at = 0; at < wanted && interrupted == null && failure == null && !abandoned && stillWanted(); at += 4096)
        {
            var frames = (int)Math.Min(4096, wanted - at);
            if (frames < 4096) block = new float[frames * song.Channels];
            song.ReadExactly(block);
            file.Write(MemoryMarshal.AsBytes(block.AsSpan()));
        }
    }

    /// <summary>A song or photos that cannot be shared are no failure: an empty file tells the segments, which wait for it, to decode them themselves.</summary>
    private void Share(Action<string> share, string file)
    {
        try
        {
            if (abandoned || interrupted != null || failure != null) throw new IOException("the export ended");
            share(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            try { File.WriteAllBytes(file, []); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The song's sound for <paramref name="frames"/> pictures, as the engine decodes it, coded
    /// to AAC as the recorder codes it (the join copies it). Fails the export on an error.
    /// </summary>
    private void CodeSound(string audio, string sound, int frames, string folder, Func<bool> wanted)
    {
        int rate, channels;
        try
        {
            using (var song = job.OpenSong()) { rate = song.Frequency; channels = song.Channels; }
            WriteSound(audio, frames, wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(RecordingFiles.Describe(e, folder));
            return;
        }
        catch (InvalidDataException e)
        {
            // Damage deep in the song shows only when it is decoded there.
            Fail($"the song cannot be read: {e.Message}");
            return;
        }
        if (interrupted != null || failure != null || abandoned || !wanted()) return;
        RunTool([
            "-v", "error", "-nostdin", "-y",
            "-f", "f32le", "-ar", rate.ToString(CultureInfo.InvariantCulture), "-ac", channels.ToString(CultureInfo.InvariantCulture), "-i", audio,
            "-c:a", "aac", "-b:a", settings.AudioBitRate.ToString(CultureInfo.InvariantCulture), "-f", "mp4", sound,
        ], folder, "coding the sound failed", wanted);
    }

    private void Join(string list, string sound, string output, string folder) => RunTool([
        "-v", "error", "-nostdin", "-y",
        "-f", "concat", "-safe", "0", "-i", list, "-i", sound,
        "-map", "0:v:0", "-map", "1:a:0", "-c", "copy",
        "-movflags", "+faststart", "-f", "mp4", output,
    ], folder, "joining the video failed");

    /// <summary>
    /// Runs FFmpeg in a session of its own, ended with the segments; its failure is the export's.
    /// Once <paramref name="wanted"/> says its file is no longer needed (the sound for the song's
    /// whole cut, when the theme ends the video sooner), it is ended, not waited for.
    /// </summary>
    private void RunTool(IReadOnlyList<string> args, string folder, string what, Func<bool>? wanted = null)
    {
        Process p;
        lock (processes)
        {
            ThrowIfStopped();
            if (abandoned) return;
            p = OperatingSystem.IsLinux() && File.Exists(NewSession) ? FfmpegTool.Start(NewSession, args.Prepend(settings.Ffmpeg)) : FfmpegTool.Start(settings.Ffmpeg, args);
            running.Add(p);
        }
        var errors = p.StandardError.ReadToEndAsync();
        if (wanted != null)
        {
            while (!p.WaitForExit(20))
            {
                if (wanted()) continue;
                try { p.Kill(true); } catch (InvalidOperationException) { }
                p.WaitForExit();
                return;
            }
            if (!wanted()) return;
        }
        p.WaitForExit();
        ThrowIfStopped();
        if (p.ExitCode != 0)
        {
            var text = errors.Result;
            Fail(text.Contains("No space left", StringComparison.OrdinalIgnoreCase) ? RecordingFiles.NoSpace(folder) : $"{what}: {FfmpegTool.LastLine(text, p.ExitCode)}");
        }
    }
}
