namespace Quirelle.App.Export;

/// <summary>
/// Earlier exports packed their theme into their own work folder, so the engine's bundle cache
/// kept a copy for every export (and every segment process) under an address that never came
/// back. Those copies are removed: a cached bundle whose address is a file in an export's work
/// folder that is gone.
/// </summary>
public static class StaleThemeCopies
{
    public static void Sweep(string dataDir)
    {
        var cache = Path.Combine(dataDir, "bundles");
        if (!Directory.Exists(cache)) return;
        try
        {
            foreach (var entry in Directory.EnumerateDirectories(cache))
            {
                var addressFile = Path.Combine(entry, "address.txt");
                if (!File.Exists(addressFile)) continue;
                var address = File.ReadAllText(addressFile).Trim();
                if (IsWorkFolderFile(address) && !File.Exists(address)) Directory.Delete(entry, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the next export tries again
    }

    /// <summary>A file directly inside a work folder named ".NAME.export-ID.tmp".</summary>
    internal static bool IsWorkFolderFile(string address)
    {
        if (!Path.IsPathFullyQualified(address)) return false;
        var folder = Path.GetFileName(Path.GetDirectoryName(address));
        return folder != null && folder.StartsWith('.') && folder.EndsWith(".tmp", StringComparison.Ordinal) && folder.Contains(".export-", StringComparison.Ordinal);
    }
}
