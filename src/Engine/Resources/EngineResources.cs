using Quirelle.Engine.Assets;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Documents;

namespace Quirelle.Engine.Resources;

/// <summary>
/// Engine resources, loaded by name from the app's resources folder: templates such as
/// "ScreenLoading" or "recording_theme/Birthday" (documents NAME.json, returned as detached
/// objects to clone) and media such as "Audio/Song" (any file of that name, decoded by the
/// loader registered for the wanted type). Also the asset store of the documents in that
/// folder. Loaded resources are cached until <see cref="EngineRuntime.ReleaseUnusedAssets"/>.
/// </summary>
public sealed class EngineResources : IAssetStore
{
    private readonly EngineRuntime runtime;
    private readonly AssetCache cache = new();

    public EngineResources(EngineRuntime runtime, string folder)
    {
        this.runtime = runtime;
        Folder = folder;
        runtime.UnusedAssetsReleased += cache.ReleaseUnused;
    }

    public string Folder { get; }

    public string StoreName => "the resources folder";

    public AssetCache Cache => cache;

    /// <summary>A resource by name, or null when there is none (a broken one throws).</summary>
    public T? Load<T>(string name) where T : class => (T?)Load(typeof(T), name, missingIsNull: true);

    /// <summary>A template by name, detached; clone it with <see cref="EngineRuntime.Instantiate"/>.</summary>
    public SceneObject? LoadTemplate(string name) => Load<SceneObject>(name);

    public bool Contains(string path) => ArchivePath.IsSafe(path) && FindFile(path, null) != null;

    public object Load(Type assetType, string path) => Load(assetType, path, missingIsNull: false)!;

    private object? Load(Type type, string path, bool missingIsNull)
    {
        if (ArchivePath.Problem(path) is { } problem) throw new ArgumentException($"Resource '{path}' refused: {problem}");
        var file = FindFile(path, type);
        if (file == null)
        {
            if (missingIsNull) return null;
            throw new FileNotFoundException($"No resource '{path}' in {Folder}");
        }
        var relative = Path.GetRelativePath(Folder, file).Replace('\\', '/');
        // Keyed by the file, so "Audio/Song" and "Audio/Song.mp3" are one asset.
        return cache.GetOrLoad(type, relative, () =>
        {
            if (type == typeof(SceneObject))
                return runtime.Documents.LoadTemplate(relative, File.ReadAllBytes(file), this);
            if (!runtime.AssetLoaders.CanLoad(type)) throw new InvalidOperationException($"no loader for assets of type {type.Name}");
            var name = Path.GetFileNameWithoutExtension(file);
            return runtime.AssetLoaders.Load(type, new AssetRequest(name, relative, () => File.ReadAllBytes(file), this));
        });
    }

    /// <summary>
    /// The file for a path: the path itself, or a file of that name with an extension (a
    /// template's ".json" when a template is wanted, otherwise any other).
    /// </summary>
    private string? FindFile(string path, Type? type)
    {
        var full = Path.Combine(Folder, path);
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);
        var candidates = Directory.EnumerateFiles(dir, name + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        if (type == typeof(SceneObject)) return candidates.FirstOrDefault(f => f.EndsWith(".json", StringComparison.Ordinal));
        return candidates.FirstOrDefault(f => !f.EndsWith(".json", StringComparison.Ordinal)) ?? (type == null ? candidates.FirstOrDefault() : null);
    }
}
