using System.Diagnostics;
using System.Text.Json;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.Recording;

/// <summary>
/// Names for recordings: a fresh final name that never replaces an existing file, and the
/// hidden temporary names beside it (beside it, so the last step is a rename on one file
/// system). While a recording runs, a ledger entry in the data folder lists its temporary
/// files and its process; <see cref="SweepAbandoned"/> removes what a killed process left.
/// </summary>
public static class RecordingFiles
{
    /// <summary>The data folder's list of recordings in progress.</summary>
    public static string LedgerFolder(string dataDir) => Path.Combine(dataDir, "recordings-in-progress");

    public static string FreeName(string wanted)
    {
        if (!File.Exists(wanted) && !Directory.Exists(wanted)) return wanted;
        var dir = Path.GetDirectoryName(wanted) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(wanted);
        var ext = Path.GetExtension(wanted);
        for (var i = 1; ; i++)
        {
            var candidate = Path.Combine(dir, $"{stem} ({i}){ext}");
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) return candidate;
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

    /// <summary>Removes a file, or a folder with everything in it; what cannot be removed stays, silently.</summary>
    public static void TryDelete(string? path)
    {
        if (path == null) return;
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The reason of a failed write in words: a full disk says so, with the folder that filled.</summary>
    public static string Describe(Exception e, string folder) => WriteFailures.Describe(e, folder);

    public static string NoSpace(string folder) => WriteFailures.NoSpace(folder);

    public static bool IsDiskFull(Exception e) => WriteFailures.IsDiskFull(e);

    internal sealed record LedgerEntry(int Pid, long StartedTicks, string[] Files);

    /// <summary>Records that this process is writing <paramref name="files"/>; returns the entry's path (null when the data folder cannot be written).</summary>
    public static string? Enter(string dataDir, IEnumerable<string> files)
    {
        try
        {
            var folder = LedgerFolder(dataDir);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"{Environment.ProcessId}-{Guid.NewGuid():N}.json");
            var entry = new LedgerEntry(Environment.ProcessId, StartTicks(Process.GetCurrentProcess()), files.ToArray());
            var tmp = path + ".new";
            File.WriteAllText(tmp, JsonSerializer.Serialize(entry, RecordingLedgerJson.Default.LedgerEntry));
            File.Move(tmp, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static void Leave(string? entry) => TryDelete(entry);

    /// <summary>
    /// Removes the temporary files of recordings whose process is gone (killed, or crashed),
    /// and their ledger entries. Returns how many recordings were swept.
    /// </summary>
    public static int SweepAbandoned(string dataDir)
    {
        var folder = LedgerFolder(dataDir);
        if (!Directory.Exists(folder)) return 0;
        var swept = 0;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            LedgerEntry? entry = null;
            try { entry = JsonSerializer.Deserialize(File.ReadAllText(path), RecordingLedgerJson.Default.LedgerEntry); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
            if (entry != null && IsAlive(entry)) continue;
            // A half-written entry of a live process is only ever seen under its ".new" name.
            if (entry == null && path.EndsWith(".new", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(path) > DateTime.UtcNow.AddMinutes(-1)) continue;
            foreach (var file in entry?.Files ?? [])
                if (Path.GetFileName(file).StartsWith('.') && file.EndsWith(".tmp", StringComparison.Ordinal)) TryDelete(file);
            TryDelete(path);
            swept++;
        }
        return swept;
    }

    private static bool IsAlive(LedgerEntry entry)
    {
        try
        {
            using var p = Process.GetProcessById(entry.Pid);
            // A process id can be used again by a later process: the start time tells them apart.
            return !p.HasExited && Math.Abs(StartTicks(p) - entry.StartedTicks) < TimeSpan.TicksPerSecond;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    private static long StartTicks(Process p) => p.StartTime.ToUniversalTime().Ticks;
}
