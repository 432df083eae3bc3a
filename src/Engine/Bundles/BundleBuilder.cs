using System.IO.Compression;

namespace Quirelle.Engine.Bundles;

/// <summary>
/// Packs a bundle's source folder (a <c>manifest.json</c>, documents and media) into a bundle
/// archive. Entries are written in ordinal path order with a fixed time stamp, so the same
/// folder always gives the same bytes and the versioned cache sees a change only when the
/// content changed.
/// </summary>
public static class BundleBuilder
{
    private static readonly DateTimeOffset FixedStamp = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The archive's bytes for the folder; throws <see cref="BundleException"/> when it has no
    /// manifest. <paramref name="manifest"/>, when given, is written in place of the folder's own
    /// (a preview bundle offers the same documents under another object name).
    /// </summary>
    public static byte[] Pack(string sourceDir, byte[]? manifest = null)
    {
        var root = Path.GetFullPath(sourceDir);
        if (!File.Exists(Path.Combine(root, BundleManifest.EntryName)))
            throw new BundleException($"{sourceDir}: no {BundleManifest.EntryName} in the bundle's source folder");
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(p => !p.Split('/').Any(s => s.StartsWith('.')))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var rel in files)
            {
                var entry = zip.CreateEntry(rel, CompressionLevel.Optimal);
                entry.LastWriteTime = FixedStamp;
                using var dst = entry.Open();
                if (manifest != null && rel == BundleManifest.EntryName)
                {
                    dst.Write(manifest);
                    continue;
                }
                using var src = File.OpenRead(Path.Combine(root, rel));
                src.CopyTo(dst);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Packs the folder into <paramref name="archivePath"/>, written beside it first and renamed into place.</summary>
    public static void PackTo(string sourceDir, string archivePath)
    {
        var bytes = Pack(sourceDir);
        var dir = Path.GetDirectoryName(Path.GetFullPath(archivePath))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(archivePath)}.{Environment.ProcessId}.tmp");
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, archivePath, overwrite: true);
    }
}
