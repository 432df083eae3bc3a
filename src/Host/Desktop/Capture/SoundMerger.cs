using System.Globalization;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Processes;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Video;

namespace Quirelle.Host.Desktop.Capture;

/// <summary>
/// The host's "AddSound": the song, cut as its descriptor says, is added to a silent capture
/// as AAC (padded with silence to the video's length, the pictures copied as they are). While
/// it works the state store hears whole percentages through <c>SoundAdded</c> ("37?"); when the
/// finished file has its name (a free one in the video folder: nothing is replaced), it hears
/// "NiceAudio?" and the path, and the silent capture goes. A merge that fails is reported
/// through <see cref="Failed"/> and leaves no file under the final name.
/// </summary>
public sealed class SoundMerger(HostBridge bridge, CaptureRegistry captures)
{
    public const string StandardStore = "StackManager";

    /// <summary>The state store that hears the answers: the one of the flavour whose recording is merged.</summary>
    public string StoreObject { get; set; } = StandardStore;
    public const string AnswerMethod = "SoundAdded";

    /// <summary>Raised on a worker with the reason, when a merge fails.</summary>
    public event Action<string>? Failed;

    /// <summary>The merge in progress or last run (tests wait on it).</summary>
    public Task? Running { get; private set; }

    /// <summary>How long a merge waits for its capture to finish, and how long ffmpeg may take to add the song.</summary>
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromMinutes(3);

    public void AddSound(string silentPath, string finalName, string songDescriptor)
    {
        // The pictures went to a tap: there is no silent file, and the sound is added elsewhere.
        if (captures.Tap != null) return;
        // The same capture asked for twice (its theme's end and an earlier stop) is merged once and answered again.
        var key = Path.GetFullPath(silentPath);
        lock (merges)
        {
            if (merges.TryGetValue(key, out var earlier))
            {
                Running = earlier.ContinueWith(t =>
                {
                    if (t.IsCompletedSuccessfully && t.Result is { } path) bridge.PostMessage(StoreObject, AnswerMethod, SoundAnswer.Finished(path).Format());
                });
                return;
            }
            var merge = Task.Run(() =>
            {
                try { return Merge(silentPath, finalName, songDescriptor, answer: true); }
                catch (Exception e)
                {
                    Failed?.Invoke(Reason(e));
                    return null;
                }
            });
            merges[key] = merge;
            Running = merge;
        }
    }

    private readonly Dictionary<string, Task<string?>> merges = new();

    /// <summary>
    /// The module ended its recording without a file of its own: the capture still running (or
    /// the merge already under way) is finished with the song, and reported to <paramref name="done"/>.
    /// </summary>
    public void FinishRunningCapture(string songDescriptor, Action<string>? done, Action<string> failed)
    {
        if (captures.Tap != null)
        {
            // Its pictures went to a tap: the capture ends now, on the caller's thread, at the same picture in every run.
            if (captures.Latest() is { IsCapturing: true } tapped) tapped.StopCapturing();
            return;
        }
        var pending = Running;
        Running = Task.Run(() =>
        {
            try
            {
                if (pending != null && lastMerged == null && !pending.Wait(TimeLimit))
                    throw new IOException($"the sound merge under way did not end within {TimeLimit.TotalSeconds:0} s");
                if (lastMerged is { } merged)
                {
                    done?.Invoke(merged);
                    return;
                }
                var capturer = captures.Latest() ?? throw new IOException("the recording ended with no video");
                if (capturer.IsCapturing) capturer.StopCapturing();
                var silent = capturer.TargetPath!;
                done?.Invoke(Merge(silent, "Export " + Path.GetFileName(silent), songDescriptor, answer: false));
            }
            catch (Exception e) { failed(Reason(e)); }
        });
    }

    private volatile string? lastMerged;

    private string Merge(string silentPath, string finalName, string songDescriptor, bool answer)
    {
        var silent = captures.Folder.Inside(silentPath);
        try { captures.Finishing(silent)?.WaitAsync(TimeLimit).GetAwaiter().GetResult(); }
        catch (TimeoutException) { throw new IOException($"the capture {Path.GetFileName(silent)} did not finish within {TimeLimit.TotalSeconds:0} s"); }
        if (!File.Exists(silent)) throw new FileNotFoundException($"the silent video {silent} does not exist");
        var final = RecordingFiles.FreeName(captures.Folder.Named(finalName));
        var temp = RecordingFiles.Temporary(final, "sound");
        var (song, start, stop) = ReadDescriptor(songDescriptor);
        var seconds = VideoSeconds(silent);
        var args = new List<string> { "-v", "error", "-nostdin", "-y", "-nostats", "-progress", "pipe:1", "-i", silent };
        if (song != null)
        {
            args.AddRange(["-ss", Invariant(start)]);
            if (stop > start) args.AddRange(["-t", Invariant(stop - start)]);
            args.AddRange(["-i", FfmpegTool.Input(song), "-map", "0:v:0", "-map", "1:a:0", "-af", "apad", "-shortest"]);
        }
        else args.AddRange(["-f", "lavfi", "-i", "anullsrc=r=48000:cl=stereo", "-map", "0:v:0", "-map", "1:a:0", "-shortest"]);
        args.AddRange(["-c:v", "copy", "-c:a", "aac", "-b:a", "128000", "-movflags", "+faststart", "-f", "mp4", temp]);
        try
        {
            using var p = ToolProcess.Start(FfmpegTool.Ffmpeg, args, new ToolStart(RedirectOutput: true));
            // An ffmpeg that hangs would hold the merge (and whoever waits on it) for good.
            var timedOut = false;
            using var watchdog = new Timer(_ =>
            {
                timedOut = true;
                p.Kill();
            }, null, TimeLimit, Timeout.InfiniteTimeSpan);
            var reported = -1;
            while (p.Output.ReadLine() is { } line)
            {
                if (!line.StartsWith("out_time_us=", StringComparison.Ordinal) || seconds <= 0) continue;
                if (!long.TryParse(line.AsSpan("out_time_us=".Length), out var us)) continue;
                var percent = (int)Math.Clamp(us / 1e6 / seconds * 100, 0, 99);
                if (percent <= reported) continue;
                reported = percent;
                if (answer) bridge.PostMessage(StoreObject, AnswerMethod, SoundAnswer.Progress(percent).Format());
            }
            p.WaitForExit();
            if (timedOut) throw new IOException($"ffmpeg took longer than {TimeLimit.TotalSeconds:0} s");
            if (p.ExitCode != 0) throw p.Failure(MergeFailed, VideoFolder);
            var published = RecordingFiles.Publish(temp, final);
            RecordingFiles.TryDelete(silent);
            lastMerged = published;
            if (answer) bridge.PostMessage(StoreObject, AnswerMethod, SoundAnswer.Finished(published).Format());
            return published;
        }
        finally { RecordingFiles.TryDelete(temp); }
    }

    /// <summary>A failure in one line: a full disk (here or in the capture before) says "no space left on" its folder; anything else is said as the merge's failure.</summary>
    private string Reason(Exception e)
    {
        if (e is AggregateException { InnerException: { } inner }) e = inner;
        return e switch
        {
            ToolFailure { Kind: ToolFailureKind.DiskFull } or ToolFailure { Task: MergeFailed } => e.Message,
            _ when ToolFailure.IsDiskFull(e) => ToolFailure.NoSpace(VideoFolder),
            _ => $"{MergeFailed}: {e.Message}",
        };
    }

    private const string MergeFailed = "adding the sound failed";

    private string VideoFolder => captures.Folder.WithSeparator.TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>
    /// The song of a descriptor ("song?start?stop", seconds; a stop of -1 is the whole song) or of
    /// a bare address (the whole song). An empty descriptor, or one that does not read (the module
    /// places no song for it either), is silence.
    /// </summary>
    public static (string? Song, double Start, double Stop) ReadDescriptor(string descriptor) =>
        SongDescriptor.ParseOrBareAddress(descriptor) is { } d ? (d.Address, d.Start, d.Stop) : (null, 0, SongDescriptor.WholeSongStop);

    private static double VideoSeconds(string path)
    {
        var text = FfmpegTool.Run(FfmpegTool.Ffprobe, ["-v", "error", "-show_entries", "format=duration", "-of", "default=nw=1:nk=1", path], TimeSpan.FromMinutes(1));
        return double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
    }

    private static string Invariant(double d) => d.ToString("0.######", CultureInfo.InvariantCulture);
}
