using Quirelle.App.Catalogue;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Recording;
using Quirelle.Module.Catalogue;

namespace Quirelle.App.Export.Flow;

/// <summary>
/// An export's files: a hidden work folder beside the output (".NAME.export-ID.tmp"), listed in
/// the data folder's ledger as in progress while it exists, so a later run can sweep what a
/// killed export left; removed with its listing when the export ends, from any thread if the
/// process is about to end without that.
/// </summary>
public sealed class ExportWorkspace
{
    private const string WorkFolderMark = ".export-";

    /// <summary>Below this much free room a step that did not come is put down to the full folder.</summary>
    private const long NearlyFullBytes = 8L << 20;

    private readonly string outputPath;
    private volatile string? work, ledger;

    public ExportWorkspace(string outputPath) => this.outputPath = outputPath;

    /// <summary>The folder the user chose for the video.</summary>
    public string OutputFolder => Path.GetDirectoryName(outputPath)!;

    /// <summary>The work folder, once <see cref="Open"/> made it.</summary>
    public string Folder => work ?? throw new InvalidOperationException("the export's work folder is not open");

    /// <summary>Whether <paramref name="folder"/> is named as an export's work folder (".NAME.export-ID.tmp").</summary>
    public static bool IsWorkFolder(string folder)
    {
        var name = Path.GetFileName(folder);
        return name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal) && name.Contains(WorkFolderMark, StringComparison.Ordinal);
    }

    /// <summary>Lists a new work folder as in progress, then makes it.</summary>
    public void Open()
    {
        var folder = Path.Combine(OutputFolder, $".{Path.GetFileName(outputPath)}{WorkFolderMark}{Guid.NewGuid():N}.tmp");
        work = folder;
        ledger = RecordingFiles.Enter(DataPaths.DataDir, [folder]);
        try { Directory.CreateDirectory(folder); }
        catch (IOException e) { throw new ExportException(RecordingFiles.IsDiskFull(e) ? RecordingFiles.NoSpace(OutputFolder) : e.Message); }
    }

    /// <summary>
    /// The theme's bundle: the built-in catalogue's own (built from the same source folder), so
    /// every export of a theme plays one file and the engine's bundle cache keeps one copy of it;
    /// packed into the work folder only when the catalogue has no such bundle.
    /// </summary>
    public string ThemeBundle(EngineRuntime rt, ThemeChoice theme, string source)
    {
        if (rt.GetService<EmbeddedCatalogue>()?.Root is { } root && Uri.TryCreate(root, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            var built = CatalogueBuilder.ThemeBundle(uri.LocalPath, theme.Name);
            if (File.Exists(built)) return built;
        }
        var bundle = Path.Combine(Folder, theme.Name + ".bundle");
        try { BundleBuilder.PackTo(source, bundle); }
        catch (Exception e) when (e is IOException or BundleException)
        {
            throw new ExportException(RecordingFiles.IsDiskFull(e) ? RecordingFiles.NoSpace(OutputFolder) : $"the theme {theme.Name} cannot be packed: {e.Message}");
        }
        return bundle;
    }

    /// <summary>
    /// A step of the flow that did not come may have been starved of room: the data folder (the
    /// theme's and the song's copies) or the video's folder nearly full is then the reason given.
    /// </summary>
    public string? FullFolder()
    {
        foreach (var folder in new[] { DataPaths.DataDir, OutputFolder })
        {
            try
            {
                if (Directory.Exists(folder) && new DriveInfo(folder).AvailableFreeSpace < NearlyFullBytes) return RecordingFiles.NoSpace(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        }
        return null;
    }

    /// <summary>Removes the work folder and its listing; safe from any thread and more than once.</summary>
    public void Close()
    {
        RecordingFiles.TryDelete(Interlocked.Exchange(ref work, null));
        RecordingFiles.Leave(Interlocked.Exchange(ref ledger, null));
    }
}
