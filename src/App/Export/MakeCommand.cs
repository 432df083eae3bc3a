using System.Globalization;
using System.Runtime.InteropServices;
using Quirelle.App.Export.Split;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Processes;
using Quirelle.Host.Desktop;

namespace Quirelle.App.Export;

/// <summary>The options of <c>./quirelle make</c> as given.</summary>
public sealed record MakeOptions(
    bool Demo, IReadOnlyList<string> Photos, string? Song, IReadOnlyList<string> Texts, string? Output, double? Seconds,
    string Flavour = "standard", string? Theme = null, double Start = 0, double Stop = -1, string? Recorder = null,
    int? Jobs = null, string? Segment = null, IReadOnlyList<string>? SegmentFiles = null, string? DecodedSong = null, string? DecodedPhotos = null,
    string? Filter = null, string? Overlay = null, string? TextRecord = null, bool ProgressLines = false,
    Cluster.ClusterOptions? Cluster = null);

/// <summary>
/// <c>./quirelle make</c>: the user's photos, texts and song (or the demo content) become an
/// MP4 through the module's own flow and a theme of the catalogue (or a built-in Vexa theme).
/// Every option is checked before any work starts. Exit code 0 with the measured speed and then
/// the file's path on the last line; 1 with one error line when the video cannot be made or the
/// finished file's video and sound disagree; 128 + the signal's number when SIGINT, SIGTERM or
/// SIGHUP stopped it. No file is left behind unless it is the finished video.
/// </summary>
public static class MakeCommand
{
    /// <summary>Prints the themes of the flavour, one a line: name, kind, photos asked for, length and category.</summary>
    public static int ListThemes(string flavour)
    {
        foreach (var line in ThemeListing.Lines(flavour == "vexa" ? Export.Flavour.Vexa : Export.Flavour.Standard)) Console.WriteLine(line);
        return 0;
    }

    public static int Run(MakeOptions options)
    {
        Action<string>? interrupt = null;
        Action<int>? stopSegment = null;
        var stoppedBy = 0;
        void Stop(PosixSignalContext c, int number)
        {
            c.Cancel = true; // the export ends itself, cleaning up on the way
            if (stoppedBy == 0) stoppedBy = number;
            interrupt?.Invoke(Interrupted(stoppedBy));
            stopSegment?.Invoke(stoppedBy);
        }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(c, 2));
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(c, 15));
        using var sighup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Stop(c, 1));
        var coverBefore = ImageDecoder.CoverSize;
        try
        {
            // No slot shows a photo larger than the recording's canvas: each is decoded just large enough to cover it.
            var canvas = new Engine.Recording.RecorderSettings();
            ImageDecoder.CoverSize = (canvas.Width, canvas.Height);
            if (options.Segment is { } part)
                return RunSegment(options, part, stop =>
                {
                    stopSegment = stop;
                    if (stoppedBy != 0) stop(stoppedBy);
                });
            if (options.Jobs is < 1) throw new ExportException("--jobs must be a whole number above 0");
            options.Cluster?.Shared();
            options.Cluster?.CheckedPartition();
            var inputs = Resolve(options);
            StaleThemeCopies.Sweep(Engine.Platform.DataPaths.DataDir);
            Console.Error.WriteLine($"making {inputs.OutputPath} from {inputs.Photos.Count} photo{(inputs.Photos.Count == 1 ? "" : "s")} and {inputs.Song} with the theme {inputs.Theme.Name}");
            var wall = System.Diagnostics.Stopwatch.StartNew();
            string path;
            // The recording's pictures are a pure function of the inputs, whichever recorder takes
            // them (the screen recorder or the host's frame capture): the video is made in segments.
            var module = new ModuleExport(inputs, Console.Error);
            var limit = module.Prepare();
            var job = new SplitJob(inputs.OutputPath, (int)Math.Floor(limit * ModuleExport.FrameRate + 1e-6), SegmentArguments(options, inputs.Recorder),
                () => OpenSong(inputs.Song), inputs.Start, Engine.Platform.DataPaths.DataDir, file => ModuleExport.Check(file),
                file => Engine.Audio.DecodedAudioStore.Save(file, File.ReadAllBytes(inputs.Song)),
                file => DecodedPictureStore.Save(file, module.Photos));
            double videoSeconds;
            if (options.Cluster is { } cluster)
            {
                // The same segments, run by the cluster's nodes.
                var farm = new Cluster.SlurmExport(job, options.Jobs ?? Cluster.SlurmExport.DefaultJobs, cluster);
                interrupt = farm.Interrupt;
                if (stoppedBy != 0) farm.Interrupt(Interrupted(stoppedBy));
                using (var progress = new ExportProgress(Console.Error, options.ProgressLines))
                {
                    path = farm.Run(progress);
                    progress.Finish();
                }
                videoSeconds = (double)farm.Frames / ModuleExport.FrameRate;
            }
            else
            {
                var split = new SplitExport(job, options.Jobs is { } asked ? SplitExport.JobsFor(asked) : SplitExport.DefaultJobs);
                interrupt = split.Interrupt;
                if (stoppedBy != 0) split.Interrupt(Interrupted(stoppedBy));
                using (var progress = new ExportProgress(Console.Error, options.ProgressLines))
                {
                    path = split.Run(progress);
                    progress.Finish();
                }
                videoSeconds = (double)split.Frames / ModuleExport.FrameRate;
            }
            var wallSeconds = wall.Elapsed.TotalSeconds;
            Console.WriteLine(FormattableString.Invariant($"speed: {videoSeconds / Math.Max(1e-6, wallSeconds):0.0}× real time ({videoSeconds:0.00} s of video in {wallSeconds:0.00} s)"));
            Console.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is ExportException or IOException or UnauthorizedAccessException)
        {
            var (line, code) = Failed(e, stoppedBy);
            Console.Error.WriteLine(line);
            return code;
        }
        finally
        {
            ImageDecoder.CoverSize = coverBefore;
            DecodedPictureStore.Shared = null;
        }
    }

    /// <summary>
    /// The one error line and the exit code of an export that failed with <paramref name="e"/>:
    /// 128 + the signal's number when it was interrupted (by <paramref name="stoppedBy"/>, the
    /// signal this process took, or in a segment), else 1.
    /// </summary>
    internal static (string Line, int ExitCode) Failed(Exception e, int stoppedBy)
    {
        // A Ctrl-C reaches the whole terminal group: whatever failed then failed because of it.
        var signal = stoppedBy != 0 ? stoppedBy : e switch
        {
            ExportException { Signal: > 0 and var s } => s,
            ToolFailure { Kind: ToolFailureKind.Interrupted, Signal: var s } => s,
            _ => 0,
        };
        // One line, however much of what the user typed or a tool said it quotes.
        var line = $"error: {Printable.OneLine(stoppedBy != 0 ? Interrupted(stoppedBy) : e.Message)}";
        return (line, signal != 0 ? 128 + signal : 1);
    }

    /// <summary>The make arguments that rebuild exactly this flow in a segment process.</summary>
    private static List<string> SegmentArguments(MakeOptions o, RecorderKind recorder)
    {
        string N(double d) => d.ToString("R", CultureInfo.InvariantCulture);
        var args = new List<string> { "make" };
        if (o.Demo) args.Add("--demo");
        args.AddRange(o.Photos.Select(p => $"--photos={p}"));
        if (o.Song != null) args.Add($"--song={o.Song}");
        args.AddRange(o.Texts.Select(t => $"--text={t}"));
        if (o.Seconds is { } s) args.Add($"--seconds={N(s)}");
        if (o.Output != null) args.Add($"--out={o.Output}");
        args.Add($"--flavour={o.Flavour}");
        if (o.Theme != null) args.Add($"--theme={o.Theme}");
        args.Add($"--start={N(o.Start)}");
        args.Add($"--stop={N(o.Stop)}");
        if (o.Filter != null) args.Add($"--filter={o.Filter}");
        if (o.Overlay != null) args.Add($"--overlay={o.Overlay}");
        if (o.TextRecord is { Length: > 0 } record) args.Add($"--text-record={record}");
        else if (o.TextRecord != null) args.Add("--keep-texts");
        args.Add(recorder == RecorderKind.Capture ? "--recorder=capture" : "--recorder=screen");
        return args;
    }

    /// <summary>
    /// A segment process of a split export (the hidden segment option): draws and encodes each
    /// of its groups of pictures into the group's file. Exit code 0, or 1 with one error line.
    /// </summary>
    private static int RunSegment(MakeOptions options, string part, Action<Action<int>> onSignal)
    {
        if (!Segment.TryParseList(part, out var groups)) throw new ExportException($"the segment {part} is not FIRST:COUNT,... in order");
        if (options.SegmentFiles is not { } files || files.Count != groups.Count || files.Any(f => string.IsNullOrWhiteSpace(f) || f.Any(char.IsControl))) throw new ExportException("a segment needs one file a group");
        var inputs = Resolve(options with { Output = options.Output ?? "segment.mp4" });
        DecodedPictureStore.Shared = options.DecodedPhotos;
        DecodedPictureStore.SharedWait = TimeSpan.FromSeconds(60);
        using var flow = new ModuleSegmentFlow(inputs, Console.Error, options.DecodedSong);
        SegmentRunner.Run(flow, groups, [.. files.Select(Path.GetFullPath)], new Engine.Recording.RecorderSettings(), Console.Out, onSignal);
        return 0;
    }

    internal static string Interrupted(int signal) => ToolFailure.Interrupted(signal).Message;

    public static ExportInputs Resolve(MakeOptions o)
    {
        var (demo, photos, song, texts, output, seconds) = (o.Demo, o.Photos, o.Song, o.Texts, o.Output, o.Seconds);
        if (seconds is { } s && !(double.IsFinite(s) && s > 0)) throw new ExportException("--seconds must be a number of seconds above 0");
        if (!(double.IsFinite(o.Start) && o.Start >= 0)) throw new ExportException("--start must be a number of seconds, 0 or more");
        if (!(double.IsFinite(o.Stop) && (o.Stop == -1 || o.Stop > o.Start))) throw new ExportException("--stop must be -1 (the whole song) or a number of seconds after --start");
        var flavour = o.Flavour switch
        {
            "standard" => Flavour.Standard,
            "vexa" => Flavour.Vexa,
            _ => throw new ExportException("--flavour must be standard or vexa"),
        };
        if (flavour != Flavour.Vexa && (o.Filter != null || o.Overlay != null))
            throw new ExportException($"{(o.Filter != null ? "--filter" : "--overlay")} is a look of the Vexa card: give --flavour vexa");
        var filter = o.Filter is { } f ? VexaLooks.Index(VexaLooks.Filters, f, "--filter") : VexaLooks.OriginalFilter;
        var overlay = o.Overlay is { } v ? VexaLooks.Index(VexaLooks.Overlays, v, "--overlay") : 0;
        var theme = ThemeChoice.Find(flavour, o.Theme);
        var recorder = o.Recorder switch
        {
            null => theme.Recorder,
            "screen" => RecorderKind.Screen,
            "capture" => RecorderKind.Capture,
            _ => throw new ExportException("--recorder must be screen or capture"),
        };
        if (recorder != theme.Recorder)
            throw new ExportException(theme.Recorder == RecorderKind.Capture
                ? $"the theme {theme.Name} ends through the frame capture: --recorder screen cannot record it"
                : $"the theme {theme.Name} ends through the screen recorder: --recorder capture cannot record it");
        if (output != null && OutputNameProblem(output) is { } problem) throw new ExportException($"--out {problem}");
        var path = Path.GetFullPath(output ?? Path.Combine(Environment.CurrentDirectory, $"Quirelle_{DateTime.Now:yyyyMMdd_HHmmss}.mp4"));
        CheckOutput(path);
        var photoFiles = photos.SelectMany(Expand).ToList();
        if (demo)
        {
            DemoContent content;
            try { content = DemoContent.Load(ContentPaths.DemoDir); }
            catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
            {
                throw new ExportException($"the demo content cannot be read: {e.Message}");
            }
            if (photoFiles.Count == 0) photoFiles = content.Collection.ToList();
            song ??= content.Song;
        }
        if (photoFiles.Count == 0) throw new ExportException("no photos: give --photos FILE|FOLDER ... or --demo");
        song ??= theme.Song;
        if (!File.Exists(song) && !Directory.Exists(song)) throw new ExportException($"the song {song} does not exist");
        // The song's header is read now, so a song that cannot play stops the export before any work.
        OpenSong(song).Dispose();
        return new ExportInputs(photoFiles, Path.GetFullPath(song), texts.Count > 0 ? texts : ExportInputs.DefaultTexts, path, seconds,
            flavour, theme, o.Start, o.Stop, recorder) { TextRecord = o.TextRecord, Filter = filter, Overlay = overlay };
    }

    /// <summary>The song, opened to read its header and length; a device, a pipe or a file that is no song is refused.</summary>
    public static Engine.Audio.AudioFileReader OpenSong(string path)
    {
        // A device or a pipe never ends: refused before it is opened.
        if (Engine.Platform.RegularFile.Problem(path) is { } problem) throw new ExportException($"the song {path} {problem}");
        try
        {
            return Engine.Audio.AudioFileReader.Open(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ExportException($"the song {path} cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// The output must be an .mp4 name in a folder that exists and can be written: a missing
    /// folder is refused rather than made, so a mistyped path does not leave folders about.
    /// </summary>
    private static void CheckOutput(string path)
    {
        if (Directory.Exists(path)) throw new ExportException($"the output {path} is a folder: give a file name ending in .mp4");
        if (!path.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)) throw new ExportException($"the output {path} must end in .mp4");
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) throw new ExportException($"the folder {folder} does not exist: make it first, or choose another --out");
        var probe = Path.Combine(folder, $".{Path.GetFileName(path)}.probe-{Guid.NewGuid():N}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The reason, not the probe's hidden name, which the user never asked for.
            var reason = e is UnauthorizedAccessException ? " (permission denied)" : "";
            throw new ExportException(Engine.Recording.RecordingFiles.IsDiskFull(e) ? Engine.Recording.RecordingFiles.NoSpace(folder) : $"the folder {folder} cannot be written{reason}");
        }
    }

    /// <summary>
    /// What makes a name unusable as the video's, told before any work: nothing at all, or a
    /// line break or another control character, which the joiner's list of parts cannot hold.
    /// </summary>
    private static string? OutputNameProblem(string output) =>
        string.IsNullOrWhiteSpace(output) ? "must name a file ending in .mp4; it is empty"
        : output.Any(char.IsControl) ? $"{Printable.Echo(output)} holds a line break or another control character: choose a name without" : null;

    /// <summary>A folder stands for its image files in name order; a file for itself.</summary>
    private static IEnumerable<string> Expand(string path)
    {
        if (Directory.Exists(path))
            return Directory.EnumerateFiles(path).Where(ImageDecoder.IsPictureFile).Order(StringComparer.Ordinal);
        if (File.Exists(path)) return [path];
        throw new ExportException($"the photo {path} does not exist");
    }
}
