namespace Quirelle.Host.Desktop.Capture;

/// <summary>
/// The user's video folder, where captures and finished videos go. Paths the module hands the
/// host (a capture to start or delete) must lie directly in it, so a name cannot reach elsewhere.
/// </summary>
public sealed class CaptureFolder
{
    public CaptureFolder(string path) => Path_ = System.IO.Path.GetFullPath(path);

    private string Path_ { get; }

    /// <summary>The folder, ending with a separator: the module puts file names right behind it.</summary>
    public string WithSeparator => Path_.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path_ : Path_ + System.IO.Path.DirectorySeparatorChar;

    /// <summary>The user's videos folder and "Quirelle" in it (the videos folder itself is never written directly).</summary>
    public static CaptureFolder UserVideos() => new(Export.VideoFolder.Default);

    /// <summary>The full path of <paramref name="path"/>, which must be a file directly in this folder; the folder is made when missing.</summary>
    public string Inside(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) != Path_.TrimEnd(System.IO.Path.DirectorySeparatorChar))
            throw new UnauthorizedAccessException($"{path} is not in the video folder {Path_}");
        Directory.CreateDirectory(Path_);
        return full;
    }

    /// <summary>A bare file name (no folder, no "..") in this folder.</summary>
    public string Named(string fileName)
    {
        if (fileName.Length == 0 || fileName != System.IO.Path.GetFileName(fileName) || fileName is "." or "..")
            throw new UnauthorizedAccessException($"'{fileName}' is not a bare file name");
        return Inside(System.IO.Path.Combine(Path_, fileName));
    }
}
