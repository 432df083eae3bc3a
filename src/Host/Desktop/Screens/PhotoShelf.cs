using Quirelle.Engine.Imaging;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The photos the photo screen offers, in the order they came: the demo photos first, then what
/// the user dropped onto the window. A dropped picture adds itself; a dropped folder adds the
/// pictures directly in it, in name order. Paths are kept whole, each once.
/// </summary>
public sealed class PhotoShelf
{
    private readonly List<string> photos = new();

    public PhotoShelf(IEnumerable<string> demoPhotos) => Add(demoPhotos);

    public IReadOnlyList<string> Photos => photos;

    /// <summary>What one drop added, and why each refused part was refused, in sentences for the user.</summary>
    public sealed record Result(IReadOnlyList<string> Added, IReadOnlyList<string> Refused);

    /// <summary>Adds the dropped files and folders; a file that is no picture, or a folder with none, is refused.</summary>
    public Result Add(IEnumerable<string> dropped)
    {
        var added = new List<string>();
        var refused = new List<string>();
        foreach (var path in dropped)
        {
            if (Directory.Exists(path))
            {
                var inside = PicturesIn(path);
                if (inside.Count == 0) refused.Add($"The folder {Path.GetFileName(Path.TrimEndingDirectorySeparator(path))} has no photos.");
                foreach (var p in inside) Keep(p, added);
            }
            else if (File.Exists(path) && ImageDecoder.IsPictureFile(path)) Keep(path, added);
            else refused.Add($"{Path.GetFileName(path)} is not a photo.");
        }
        return new Result(added, refused);
    }

    /// <summary>Takes away a photo that turned out unreadable.</summary>
    public void Remove(string path) => photos.Remove(path);

    private void Keep(string path, List<string> added)
    {
        var full = Path.GetFullPath(path);
        if (photos.Contains(full)) return;
        photos.Add(full);
        added.Add(full);
    }

    private static List<string> PicturesIn(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder).Where(ImageDecoder.IsPictureFile)
                .OrderBy(Path.GetFileName, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }
}
