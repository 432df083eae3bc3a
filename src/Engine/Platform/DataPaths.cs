namespace Quirelle.Engine.Platform;

/// <summary>Where the program keeps user data; <c>QUIRELLE_DATA_DIR</c> overrides it (tests use a throw-away folder).</summary>
public static class DataPaths
{
    public const string DataDirVariable = "QUIRELLE_DATA_DIR";
    public const string RemoteConfigVariable = "QUIRELLE_REMOTE_CONFIG";

    public static string DataDir
    {
        get
        {
            var env = Environment.GetEnvironmentVariable(DataDirVariable);
            if (!string.IsNullOrWhiteSpace(env)) return env;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrWhiteSpace(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "quirelle");
        }
    }

    /// <summary>The program's log file: the exceptions it caught and went on from, with their stack traces.</summary>
    public static string LogFile => Path.Combine(DataDir, "quirelle.log");

    /// <summary>Writes a file under a temporary name and renames it, so a crash never leaves half a file.</summary>
    public static void WriteAtomically(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp-" + Environment.ProcessId;
        try
        {
            File.WriteAllText(tmp, text);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A full disk leaves the old file as it was and no half-written one beside it.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
