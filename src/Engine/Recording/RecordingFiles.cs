namespace Quirelle.Engine.Recording;

/// <summary>Names for recordings: a fresh final name that never replaces an existing file, and the hidden temporary names beside it.</summary>
internal static class RecordingFiles
{
    public static string FreeName(string wanted)
    {
        if (!File.Exists(wanted)) return wanted;
        var dir = Path.GetDirectoryName(wanted) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(wanted);
        var ext = Path.GetExtension(wanted);
        for (var i = 1; ; i++)
        {
            var candidate = Path.Combine(dir, $"{stem} ({i}){ext}");
            if (!File.Exists(candidate)) return candidate;
        }
    }

    public static string Temporary(string final, string tag) =>
        Path.Combine(Path.GetDirectoryName(final) ?? ".", $".{Path.GetFileName(final)}.{tag}-{Guid.NewGuid():N}.tmp");

    /// <summary>Moves the finished file to its final name without replacing anything; a name taken meanwhile gets the next free one.</summary>
    public static string Publish(string temporary, string final)
    {
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var name = FreeName(final);
            try
            {
                File.Move(temporary, name, overwrite: false);
                return name;
            }
            catch (IOException) when (File.Exists(name)) { }
        }
        throw new IOException($"no free name for {final}");
    }

    public static void TryDelete(string? path)
    {
        if (path == null) return;
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
