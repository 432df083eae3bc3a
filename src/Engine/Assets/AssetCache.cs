namespace Quirelle.Engine.Assets;

/// <summary>
/// Loaded assets of one store by type and path, so each is decoded once. The cache holds its
/// assets until <see cref="ReleaseUnused"/>; after that it only remembers them weakly, so an
/// asset that nothing else holds is dropped and decoded afresh when asked for again, while one
/// still in use is handed out again as the same instance.
/// </summary>
public sealed class AssetCache
{
    private sealed class Entry(object asset)
    {
        public object? Strong = asset;
        public readonly WeakReference Weak = new(asset);
    }

    private readonly Dictionary<(Type, string), Entry> entries = new();

    public int Count { get { lock (entries) return entries.Count; } }

    public object GetOrLoad(Type type, string path, Func<object> load)
    {
        var key = (type, path);
        lock (entries)
        {
            if (entries.TryGetValue(key, out var e) && e.Weak.Target is { } alive)
            {
                e.Strong = alive;
                return alive;
            }
        }
        var asset = load();
        lock (entries) entries[key] = new Entry(asset);
        return asset;
    }

    public bool TryGet(Type type, string path, out object asset)
    {
        lock (entries)
        {
            asset = entries.TryGetValue((type, path), out var e) ? e.Weak.Target! : null!;
            return asset != null;
        }
    }

    /// <summary>Lets go of every asset; those that nothing references are forgotten.</summary>
    public void ReleaseUnused()
    {
        lock (entries)
        {
            foreach (var (key, e) in entries.ToArray())
            {
                e.Strong = null;
                if (!e.Weak.IsAlive) entries.Remove(key);
            }
        }
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
