using System.IO.Compression;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;
using Quirelle.Engine.Documents;

namespace Quirelle.Engine.Bundles;

/// <summary>
/// An opened bundle: a zip archive of a manifest, documents and media. Opening checks the
/// whole archive (readable, within the size limits, every entry path inside the archive)
/// before anything is read from it. Named objects are documents loaded into detached
/// templates; media load through the engine's asset loaders and are cached. Nothing in a
/// bundle is ever run.
/// </summary>
public sealed class Bundle : IAssetStore, IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly BundleLimits limits;
    private readonly Stream stream;
    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.Ordinal);
    private readonly AssetCache cache = new();
    private readonly List<SceneObject> loadedObjects = new();

    private Bundle(EngineRuntime runtime, string name, Stream stream, BundleLimits limits)
    {
        this.runtime = runtime;
        this.limits = limits;
        this.stream = stream;
        Name = name;
        if (stream.Length > limits.MaxArchiveBytes)
            throw new BundleException($"{name}: the archive is {stream.Length} bytes, over the limit of {limits.MaxArchiveBytes}");
        try { archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false); }
        catch (InvalidDataException e) { throw new BundleException($"{name}: not a readable bundle archive ({e.Message})", e); }
        try
        {
            if (archive.Entries.Count > limits.MaxEntries)
                throw new BundleException($"{name}: {archive.Entries.Count} entries, over the limit of {limits.MaxEntries}");
            foreach (var e in archive.Entries)
            {
                if (ArchivePath.Problem(e.FullName) is { } problem)
                    throw new BundleException($"{name}: entry '{e.FullName}' refused: {problem}");
                if (e.Length > limits.MaxEntryBytes)
                    throw new BundleException($"{name}: entry '{e.FullName}' is {e.Length} bytes unpacked, over the limit of {limits.MaxEntryBytes}");
                if (e.FullName.EndsWith('/')) continue; // a folder
                if (!entries.TryAdd(e.FullName, e)) throw new BundleException($"{name}: entry '{e.FullName}' appears twice");
            }
            if (!entries.ContainsKey(BundleManifest.EntryName)) throw new BundleException($"{name}: no {BundleManifest.EntryName} in the archive");
            Manifest = BundleManifest.Parse(ReadEntry(BundleManifest.EntryName), name);
            foreach (var (objectName, doc) in Manifest.Objects)
                if (!entries.ContainsKey(doc)) throw new BundleException($"{name}: object '{objectName}' names a missing document '{doc}'");
        }
        catch (InvalidDataException e)
        {
            // The archive's directory is read as its entries are listed: damage there shows only now.
            archive.Dispose();
            throw new BundleException($"{name}: not a readable bundle archive ({e.Message})", e);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
        runtime.UnusedAssetsReleased += cache.ReleaseUnused;
    }

    /// <summary>Opens and checks an archive file; throws <see cref="BundleException"/> when it is refused.</summary>
    public static Bundle OpenFile(EngineRuntime runtime, string path, BundleLimits limits, string? name = null)
    {
        FileStream fs;
        try { fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleException($"Cannot open bundle {path}: {e.Message}", e);
        }
        try { return new Bundle(runtime, name ?? Path.GetFileName(path), fs, limits); }
        catch { fs.Dispose(); throw; }
    }

    /// <summary>Opens and checks an archive held in memory.</summary>
    public static Bundle OpenBytes(EngineRuntime runtime, string name, byte[] bytes, BundleLimits limits) =>
        new(runtime, name, new MemoryStream(bytes, writable: false), limits);

    public string Name { get; }

    public BundleManifest Manifest { get; }

    public bool IsUnloaded { get; private set; }

    public string StoreName => $"bundle {Name}";

    public IEnumerable<string> ObjectNames => Manifest.Objects.Keys;

    public IEnumerable<string> EntryNames => entries.Keys;

    public bool Contains(string path) => !IsUnloaded && entries.ContainsKey(path);

    public bool HasObject(string name) => Manifest.Objects.ContainsKey(name);

    /// <summary>Media of this bundle by path, decoded once by the loader for <paramref name="assetType"/>.</summary>
    public object Load(Type assetType, string path)
    {
        EnsureLoaded();
        if (ArchivePath.Problem(path) is { } problem) throw new BundleException($"{Name}: '{path}' refused: {problem}");
        if (!entries.ContainsKey(path)) throw new BundleException($"{Name}: no entry '{path}'");
        return cache.GetOrLoad(assetType, path, () =>
        {
            if (assetType == typeof(SceneObject)) return runtime.Documents.LoadTemplate($"{Name}/{path}", ReadEntry(path), this);
            var assetName = Path.GetFileNameWithoutExtension(path);
            return runtime.AssetLoaders.Load(assetType, new AssetRequest(assetName, path, () => ReadEntry(path), this));
        });
    }

    /// <summary>The named object as a detached template; null when the bundle has no object of that name.</summary>
    public SceneObject? LoadObject(string objectName)
    {
        EnsureLoaded();
        if (!Manifest.Objects.TryGetValue(objectName, out var doc)) return null;
        var template = (SceneObject)Load(typeof(SceneObject), doc);
        if (!loadedObjects.Contains(template)) loadedObjects.Add(template);
        return template;
    }

    /// <summary>Loads the named object at the start of the next frame; the operation carries the result or the error.</summary>
    public BundleLoadOperation LoadObjectAsync(string objectName)
    {
        var op = new BundleLoadOperation(objectName);
        runtime.Background.Post(() =>
        {
            try
            {
                op.Result = LoadObject(objectName);
                // A missing object is an answer (null), not a fault; callers decide what to say.
                if (op.Result == null) op.Error = $"{Name}: no object named '{objectName}'";
            }
            catch (Exception e)
            {
                op.Error = e.Message;
                runtime.Log.Warn(op.Error);
            }
            op.Complete();
        });
        return op;
    }

    /// <summary>
    /// Closes the archive. Objects already loaded stay usable unless <paramref name="unloadLoadedObjects"/>,
    /// which destroys the templates this bundle produced.
    /// </summary>
    public void Unload(bool unloadLoadedObjects = false)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        runtime.UnusedAssetsReleased -= cache.ReleaseUnused;
        if (unloadLoadedObjects) foreach (var o in loadedObjects) runtime.Destroy(o);
        loadedObjects.Clear();
        cache.Clear();
        archive.Dispose();
        stream.Dispose();
    }

    public void Dispose() => Unload();

    /// <summary>An entry's bytes, read with the size limit enforced whatever the archive claims.</summary>
    internal byte[] ReadEntry(string path)
    {
        EnsureLoaded();
        var e = entries[path];
        try
        {
            using var s = e.Open();
            using var ms = new MemoryStream((int)Math.Min(e.Length, limits.MaxEntryBytes));
            var buffer = new byte[81920];
            int n;
            while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (ms.Length + n > limits.MaxEntryBytes)
                    throw new BundleException($"{Name}: entry '{path}' unpacks to more than the limit of {limits.MaxEntryBytes} bytes");
                ms.Write(buffer, 0, n);
            }
            return ms.ToArray();
        }
        catch (InvalidDataException ex) { throw new BundleException($"{Name}: entry '{path}' is damaged ({ex.Message})", ex); }
    }

    private void EnsureLoaded()
    {
        if (IsUnloaded) throw new BundleException($"{Name}: the bundle has been unloaded");
    }
}
