using System.Runtime.InteropServices;
using Quirelle.App.Export.Split;
using Quirelle.Engine.Imaging;
using Quirelle.Host.Desktop;

namespace Quirelle.App.Export;

/// <summary>
/// <c>./quirelle make</c>: the user's photos, texts and song (or the demo content) become an
/// MP4 through the built-in slideshow theme. Every option is checked before any work starts.
/// Exit code 0 with the file's path on the last line; 1 with one error line when the video
/// cannot be made; 128 + the signal's number when SIGINT, SIGTERM or SIGHUP stopped it. No file
/// is left behind unless it is the finished video.
/// </summary>
public static class MakeCommand
{
    public static int Run(bool demo, IReadOnlyList<string> photos, string? song, IReadOnlyList<string> texts, string? output, double? seconds, int? jobs = null)
    {
        SplitExport? export = null;
        var stoppedBy = 0;
        void Stop(PosixSignalContext c, int number)
        {
            c.Cancel = true; // the export ends itself, cleaning up on the way
            if (stoppedBy == 0) stoppedBy = number;
            export?.Interrupt(Interrupted(stoppedBy));
        }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(c, 2));
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(c, 15));
        using var sighup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Stop(c, 1));
        try
        {
            if (jobs is < 1) throw new ExportException("--jobs must be a whole number above 0");
            var inputs = Resolve(demo, photos, song, texts, output, seconds);
            Console.Error.WriteLine($"making {inputs.OutputPath} from {inputs.Photos.Count} photos and {inputs.Song}");
            var flow = new SlideshowExport(inputs, Console.Error);
            // The photos' headers are read here, so a photo that fails is reported once, not by every segment.
            var readable = new List<string>();
            using (var sequence = flow.OpenPhotos()) readable.AddRange(sequence.Paths);
            if (readable.Count == 0) throw new ExportException("none of the photos could be read");
            inputs = inputs with { Photos = readable };
            var job = new SplitJob(inputs.OutputPath, new SlideshowExport(inputs, TextWriter.Null).FrameCount(), SegmentArguments(inputs),
                () => SlideshowExport.OpenSong(inputs.Song), 0, Engine.Platform.DataPaths.DataDir);
            export = new SplitExport(job, jobs ?? SplitExport.DefaultJobs);
            if (stoppedBy != 0) export.Interrupt(Interrupted(stoppedBy));
            using var progress = new ExportProgress(Console.Error);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var path = export.Run(progress);
            progress.Finish();
            Console.Error.WriteLine($"made in {watch.Elapsed.TotalSeconds:0.0} s: {job.Frames / 30.0 / watch.Elapsed.TotalSeconds:0.0} × real time");
            Console.WriteLine(path);
            return 0;
        }
        catch (ExportException e)
        {
            // A Ctrl-C reaches the whole terminal group: whatever failed then failed because of it.
            Console.Error.WriteLine($"error: {(stoppedBy != 0 ? Interrupted(stoppedBy) : e.Message)}");
            return stoppedBy != 0 ? 128 + stoppedBy : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {(stoppedBy != 0 ? Interrupted(stoppedBy) : e.Message)}");
            return stoppedBy != 0 ? 128 + stoppedBy : 1;
        }
    }

    /// <summary>The make arguments that rebuild exactly this slideshow in a segment process.</summary>
    private static List<string> SegmentArguments(SlideshowInputs inputs)
    {
        var args = new List<string> { "make" };
        args.AddRange(inputs.Photos.Select(p => $"--photos={p}"));
        args.Add($"--song={inputs.Song}");
        args.AddRange(inputs.Texts.Select(t => $"--text={t}"));
        if (inputs.Seconds is { } s) args.Add($"--seconds={s.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
        args.Add($"--out={inputs.OutputPath}");
        return args;
    }

    /// <summary>
    /// A segment process of a split export (the hidden segment option): draws and encodes its
    /// pictures into <paramref name="file"/>. Exit code 0, or 1 with one error line.
    /// </summary>
    public static int RunSegment(IReadOnlyList<string> photos, string song, IReadOnlyList<string> texts, string output, double? seconds, string segment, string file)
    {
        try
        {
            if (!Segment.TryParse(segment, out var part)) throw new ExportException($"the segment {segment} is not FIRST:COUNT");
            var inputs = new SlideshowInputs(photos, song, texts, Path.GetFullPath(output), seconds);
            using var flow = new SlideshowExport(inputs, Console.Error);
            SegmentRunner.Run(flow, part, file, new Engine.Recording.RecorderSettings(), Console.Out);
            return 0;
        }
        catch (Exception e) when (e is ExportException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    private static string Interrupted(int signal) =>
        $"the export was interrupted ({signal switch { 2 => "SIGINT", 15 => "SIGTERM", _ => "SIGHUP" }}); nothing was written";

    public static SlideshowInputs Resolve(bool demo, IReadOnlyList<string> photos, string? song, IReadOnlyList<string> texts, string? output, double? seconds)
    {
        if (seconds is { } s && !(double.IsFinite(s) && s > 0)) throw new ExportException("--seconds must be a number of seconds above 0");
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
            if (photoFiles.Count == 0) photoFiles = content.Photos.ToList();
            song ??= content.Song;
        }
        if (photoFiles.Count == 0) throw new ExportException("no photos: give --photos FILE|FOLDER ... or --demo");
        if (song == null) throw new ExportException("no song: give --song FILE or --demo");
        if (!File.Exists(song) && !Directory.Exists(song)) throw new ExportException($"the song {song} does not exist");
        // The song's header is read now, so a song that cannot play stops the export before any work.
        SlideshowExport.OpenSong(song).Dispose();
        return new SlideshowInputs(photoFiles, song, texts.Count > 0 ? texts : SlideshowInputs.DefaultTexts, path, seconds);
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
            throw new ExportException(Engine.Recording.RecordingFiles.IsDiskFull(e) ? Engine.Recording.RecordingFiles.NoSpace(folder) : $"the folder {folder} cannot be written: {e.Message}");
        }
    }

    /// <summary>A folder stands for its image files in name order; a file for itself.</summary>
    private static IEnumerable<string> Expand(string path)
    {
        if (Directory.Exists(path))
            return Directory.EnumerateFiles(path).Where(ImageDecoder.IsPictureFile).Order(StringComparer.Ordinal);
        if (File.Exists(path)) return [path];
        throw new ExportException($"the photo {path} does not exist");
    }
}
