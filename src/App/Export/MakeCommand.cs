using Quirelle.Engine.Imaging;
using Quirelle.Host.Desktop;

namespace Quirelle.App.Export;

/// <summary>
/// <c>./quirelle make</c>: the user's photos, texts and song (or the demo content) become an
/// MP4 through the built-in slideshow theme. Exit code 0 with the file's path on the last
/// line, 1 with an error line when the video cannot be made (no file is left behind then).
/// </summary>
public static class MakeCommand
{

    public static int Run(bool demo, IReadOnlyList<string> photos, string? song, IReadOnlyList<string> texts, string? output, double? seconds)
    {
        try
        {
            var inputs = Resolve(demo, photos, song, texts, output, seconds);
            Console.Error.WriteLine($"making {inputs.OutputPath} from {inputs.Photos.Count} photos and {inputs.Song}");
            using var progress = new ExportProgress(Console.Error);
            var path = new SlideshowExport(inputs, Console.Error).Run(progress);
            progress.Finish();
            Console.WriteLine(path);
            return 0;
        }
        catch (ExportException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    public static SlideshowInputs Resolve(bool demo, IReadOnlyList<string> photos, string? song, IReadOnlyList<string> texts, string? output, double? seconds)
    {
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
        if (!File.Exists(song)) throw new ExportException($"the song {song} does not exist");
        if (seconds is <= 0) throw new ExportException("--seconds must be above 0");
        var path = output ?? Path.Combine(Environment.CurrentDirectory, $"Quirelle_{DateTime.Now:yyyyMMdd_HHmmss}.mp4");
        if (!path.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)) throw new ExportException($"the output {path} must end in .mp4");
        return new SlideshowInputs(photoFiles, song, texts.Count > 0 ? texts : SlideshowInputs.DefaultTexts, Path.GetFullPath(path), seconds);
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
