using Quirelle.Engine.Bundles;

namespace Quirelle.App.Export;

/// <summary>
/// Earlier exports packed their theme into their own work folder, so the engine's bundle cache
/// kept a copy for every export (and every segment process) under an address that never came
/// back. Those copies are removed: a cached bundle whose address is a file in an export's work
/// folder that is gone.
/// </summary>
public static class StaleThemeCopies
{
    public static void Sweep(string dataDir) => BundleCache.RemoveCopies(dataDir, address => IsWorkFolderFile(address) && !File.Exists(address));

    /// <summary>A file directly inside an export's work folder.</summary>
    internal static bool IsWorkFolderFile(string address) =>
        Path.IsPathFullyQualified(address) && Path.GetDirectoryName(address) is { } folder && Flow.ExportWorkspace.IsWorkFolder(folder);
}
