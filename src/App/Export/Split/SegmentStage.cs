using System.Diagnostics;
using System.Globalization;
using Quirelle.Engine.Processes;

namespace Quirelle.App.Export.Split;

/// <summary>
/// The segments of a split export: the program started again once a process
/// (<see cref="SegmentRunner"/> on the other side), each making its groups into their files,
/// in waves (<see cref="SegmentWaves"/>: the later processes start from the reports of those
/// that run). <see cref="Run"/> waits for them in the order they end: the first to fail tells
/// why (one killed ends at once; the others may then fail for want of it, which says less).
/// </summary>
internal sealed class SegmentStage(SplitJob job, SplitPlan plan, SplitRun run, Func<ProcessStartInfo, ProcessStartInfo>? launch, Action<int> videoEnded)
{
    // Guards the processes started and the waves: reports come from every segment's output.
    private readonly object gate = new();
    private readonly List<Child> segments = new();
    private int[] done = [];
    private int end;
    private string? song, photos;
    private IProgress<double>? progress;
    private Task? sharingSong, sharingPhotos;

    private sealed record Child(ToolProcess Process, Task Finished);

    /// <summary>Starts the processes and waits for them all; gives the pictures the video has (fewer than asked when the theme ended it).</summary>
    public int Run(IProgress<double>? report)
    {
        progress = report;
        end = job.Frames;
        done = new int[plan.Stripes.Count];
        ShareInputs();
        lock (gate) Start(plan.Waves.First);
        var seen = new HashSet<Task>();
        while (true)
        {
            Child[] open;
            bool waiting;
            lock (gate) (open, waiting) = ([.. segments.Where(s => !seen.Contains(s.Finished))], plan.Waves.Waiting);
            run.ThrowIfStopped();
            if (open.Length == 0 && !waiting) break;
            if (open.Length == 0)
            {
                Thread.Sleep(10);
                continue;
            }
            // A segment that said "done" has written its files; it may still be shutting down.
            var first = Task.WaitAny([.. open.Select(s => s.Finished)], 50);
            if (first < 0) continue;
            var (child, finished) = open[first];
            seen.Add(finished);
            run.ThrowIfStopped();
            if (child.ExitCode is { } code and not 0) run.FailNow(new ExportException(SegmentFailure(child.Errors, code), InterruptedBy(code)));
        }
        return Volatile.Read(ref end);
    }

    /// <summary>The segments shut down while the video was joined; those still at it get a moment before they are ended.</summary>
    public void LetFinish(TimeSpan limit)
    {
        Child[] started;
        lock (gate) started = [.. segments];
        foreach (var s in started) s.Process.WaitForExit(limit);
    }

    /// <summary>Waits for the sharing of the song and photos to end, so their files can go.</summary>
    public void Wait()
    {
        try { sharingSong?.Wait(); } catch (AggregateException) { }
        try { sharingPhotos?.Wait(); } catch (AggregateException) { }
    }

    /// <summary>
    /// While the segments start up: the song decoded once here spares each of them decoding it,
    /// and the photos, decoded here once on all cores, spare every segment decoding each of them on one.
    /// </summary>
    private void ShareInputs()
    {
        var many = plan.Stripes.Count > 1;
        song = job.ShareSong != null && many ? plan.Song : null;
        if (song != null) sharingSong = Task.Run(() => Share(job.ShareSong!, plan.Song));
        photos = job.SharePhotos != null && many ? plan.Photos : null;
        if (photos != null) sharingPhotos = Task.Run(() => Share(job.SharePhotos!, plan.Photos));
    }

    /// <summary>A song or photos that cannot be shared are no failure: an empty file tells the segments, which wait for it, to decode them themselves.</summary>
    private void Share(Action<string> share, string file)
    {
        try
        {
            if (run.Ended) throw new IOException("the export ended");
            share(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            try { File.WriteAllBytes(file, []); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts these processes (under <see cref="gate"/>). The rasteriser's threads are shared among the processes that start at once; the later ones come as those finish starting up.</summary>
    private void Start(IEnumerable<int> which)
    {
        foreach (var i in which) segments.Add(StartSegment(i));
    }

    /// <summary>From a segment's output: the processes that wait for the video's length start; a start that fails is the export's failure, taken up by <see cref="Run"/>.</summary>
    private void StartReached(int frames, bool ended)
    {
        lock (gate)
        {
            if (run.Ended) return;
            try { Start(plan.Waves.Reached(frames, ended)); }
            catch (Exception e) when (e is ExportException or IOException or System.ComponentModel.Win32Exception) { run.Fail(e); }
        }
    }

    private void Done(int process, int frames)
    {
        Volatile.Write(ref done[process], frames);
        progress?.Report(0.97 * done.Sum() / Math.Max(1, Volatile.Read(ref end)));
    }

    private void Ended(int frames)
    {
        InterlockedMin(ref end, frames);
        StartReached(frames, ended: true);
        videoEnded(frames);
    }

    private Child StartSegment(int process)
    {
        var stripe = plan.Stripes[process];
        var self = SplitExport.SelfCommand();
        var psi = ToolProcess.StartInfo(self[0], [.. self.Skip(1), .. job.SegmentArguments],
            // In a session of its own, like the encoders: a Ctrl-C reaches only this process, which ends the segments itself.
            new ToolStart(RedirectInput: true, RedirectOutput: true, OwnSession: true));
        // Its parent is this process, not the launcher; it watches this process through its standard input.
        psi.Environment.Remove(LauncherWatch.Variable);
        foreach (var (name, value) in SplitExport.SegmentEnvironment(plan.Waves.First.Count))
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) psi.Environment[name] = value;
        psi.ArgumentList.Add($"--segment={Segment.Format(stripe.Select(g => plan.Groups[g]))}");
        foreach (var g in stripe) psi.ArgumentList.Add($"--segment-file={plan.GroupFiles[g]}");
        if (song != null) psi.ArgumentList.Add($"--decoded-song={song}");
        if (photos != null) psi.ArgumentList.Add($"--decoded-photos={photos}");
        run.ThrowIfStopped();
        if (launch != null) psi = launch(psi);
        var said = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var child = run.Tools.Start(psi, line => Heard(process, line, said));
        if (child == null)
        {
            run.ThrowIfStopped();
            throw new IOException("the export has ended");
        }
        return new Child(child, Task.WhenAny(said.Task, child.Exited));
    }

    /// <summary>A line of a segment's report (<see cref="SegmentRunner"/>).</summary>
    private void Heard(int process, string line, TaskCompletionSource said)
    {
        if (Number(line, "frames ") is { } n) Done(process, n);
        else if (line == "done") said.TrySetResult();
        else if (Number(line, "past ") is { } reached) StartReached(reached, ended: false);
        else if (Number(line, "end ") is { } at) Ended(at);
        // Signalled alone, the segment says so before it ends: the export is interrupted, however it then exits.
        else if (Number(line, "interrupted ") is { } signal and > 0 and < 65) run.Fail(ToolFailure.Interrupted(signal));
    }

    private static int? Number(string line, string word) =>
        line.StartsWith(word, StringComparison.Ordinal) && int.TryParse(line.AsSpan(word.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>A segment's error line as it said it, or its last words, or the signal that killed it.</summary>
    private static string SegmentFailure(string errors, int exitCode)
    {
        var line = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith("error: ", StringComparison.Ordinal));
        return line != null ? line["error: ".Length..] : $"a segment of the video failed: {ToolFailure.LastLineOf(errors, exitCode)}";
    }

    /// <summary>
    /// The signal a segment was stopped by on its own (SIGINT, SIGTERM, SIGHUP, which it answers
    /// with 128 + the number), else 0. A segment killed outright (SIGKILL) is a failure, not an interruption.
    /// </summary>
    private static int InterruptedBy(int exitCode) => exitCode is 128 + 1 or 128 + 2 or 128 + 15 ? exitCode - 128 : 0;

    private static void InterlockedMin(ref int target, int value)
    {
        for (var seen = Volatile.Read(ref target); value < seen; seen = Volatile.Read(ref target))
            if (Interlocked.CompareExchange(ref target, value, seen) == seen) return;
    }
}
