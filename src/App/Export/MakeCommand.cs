using System.Runtime.InteropServices;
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
    public static int Run(bool demo, IReadOnlyList<string> photos, string? song, IReadOnlyList<string> texts, string? output, double? seconds)
    {
        SlideshowExport? export = null;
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
            var inputs = Resolve(demo, photos, song, texts, output, seconds);
            Console.Error.WriteLine($"making {inputs.OutputPath} from {inputs.Photos.Count} photos and {inputs.Song}");
            export = new SlideshowExport(inputs, Console.Error);
            if (stoppedBy != 0) export.Interrupt(Interrupted(stoppedBy));
            using var progress = new ExportProgress(Console.Error);
            var path = export.Run(progress);
            progress.Finish();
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
