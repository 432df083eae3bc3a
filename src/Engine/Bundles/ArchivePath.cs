namespace Quirelle.Engine.Bundles;

/// <summary>
/// Checks a relative path inside an archive or the resources folder: forward slashes only,
/// no absolute or drive-letter paths, no "." or ".." segments, nothing that could point
/// outside the place it is read from.
/// </summary>
public static class ArchivePath
{
    /// <summary>Null when the path is safe, otherwise the reason it is not.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrEmpty(path)) return "empty path";
        if (path.Contains('\\')) return "backslash in path";
        if (path.Contains(':')) return "drive letter or scheme in path";
        if (path.StartsWith('/')) return "absolute path";
        if (path.Any(c => c < ' ')) return "control character in path";
        var segments = path.TrimEnd('/').Split('/');
        if (segments.Any(s => s is "" or "." or "..")) return "path escapes its archive";
        return null;
    }

    public static bool IsSafe(string path) => Problem(path) == null;
}
