using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.Bundles;

/// <summary>
/// Bundles fetched by address (http, https, file) through a versioned cache on disk under the
/// data folder, or opened from local files. A fetch of an address and version that is already
/// cached opens the copy on disk and reads nothing from the address; a new version is fetched,
/// checked, stored and replaces the older copies. A local file's copy is also keyed on the
/// file's size and write time, so a theme rebuilt at the same path is read again; while the file
/// is gone, the copy taken from it still serves. The cache prepares its folder on a worker and
/// is <see cref="IsReady"/> from the frame after that.
/// </summary>
public sealed class BundleCache
{
    private const string BundleExtension = ".bundle";
    private const string FolderName = "bundles";
    /// <summary>Beside each address's copies: the address they were taken from.</summary>
    private const string AddressFile = "address.txt";
    private readonly EngineRuntime runtime;
    private readonly Func<string, byte[]> readAddress;
    private readonly ConcurrentDictionary<string, object> addressLocks = new();
    private volatile bool ready;

    /// <param name="readAddress">Reads an address's bytes on a worker; the engine's web fetch by default.</param>
    public BundleCache(EngineRuntime runtime, Func<string, byte[]>? readAddress = null)
    {
        this.runtime = runtime;
        this.readAddress = readAddress ?? runtime.Web.ReadAll;
        Folder = Path.Combine(runtime.DataDir, FolderName);
        runtime.Background.Run(() => { Prepare(); return true; }, _ => ready = true, e =>
        {
            runtime.Log.Error($"Bundle cache at {Folder} could not be prepared: {e.Message}");
            ready = true; // fetches then fail with their own clear error instead of waiting forever
        });
    }

    public BundleLimits Limits { get; } = new();

    public string Folder { get; }

    /// <summary>True once the cache folder is prepared; loaders wait for it one frame at a time.</summary>
    public bool IsReady => ready;

    public bool IsCached(string address, uint version) => CachedCopy(address, version) != null;

    /// <summary>Fetches through the cache; the operation completes on the main thread at the start of a frame.</summary>
    public BundleOpenOperation Fetch(string address, uint version)
    {
        var op = new BundleOpenOperation(address);
        runtime.Background.Run(() => FetchNow(address, version, op), b =>
        {
            op.Bundle = b;
            op.Complete();
        }, e => Fail(op, e));
        return op;
    }

    /// <summary>Raised on the engine's thread with the path of each local bundle file asked for (what plays where is told apart by it).</summary>
    public event Action<string>? FileOpening;

    /// <summary>Opens a local bundle file on a worker.</summary>
    public BundleOpenOperation OpenFileAsync(string path)
    {
        FileOpening?.Invoke(path);
        var op = new BundleOpenOperation(path);
        runtime.Background.Run(() => Bundle.OpenFile(runtime, path, Limits), b =>
        {
            op.Bundle = b;
            op.Complete();
        }, e => Fail(op, e));
        return op;
    }

    public Bundle OpenFile(string path) => Bundle.OpenFile(runtime, path, Limits);

    /// <summary>
    /// Removes, from the cache under <paramref name="dataDir"/>, the copies of every address that
    /// <paramref name="unwanted"/> names; without an engine, so a program can tidy before it starts one.
    /// A cache that cannot be read is left as it is.
    /// </summary>
    public static void RemoveCopies(string dataDir, Func<string, bool> unwanted)
    {
        var folder = Path.Combine(dataDir, FolderName);
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var entry in Directory.EnumerateDirectories(folder))
            {
                var addressFile = Path.Combine(entry, AddressFile);
                if (File.Exists(addressFile) && unwanted(File.ReadAllText(addressFile).Trim())) Directory.Delete(entry, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Removes every cached bundle.</summary>
    public void Clear()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        Directory.CreateDirectory(Folder);
    }

    private void Fail(BundleOpenOperation op, Exception e)
    {
        op.Error = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
        runtime.Log.Warn($"Bundle {op.Address}: {op.Error}");
        op.Complete();
    }

    private Bundle FetchNow(string address, uint version, BundleOpenOperation op)
    {
        var file = CachedFile(address, version);
        lock (addressLocks.GetOrAdd(Key(address), _ => new object()))
        {
            if (CachedCopy(address, version) is { } copy)
            {
                try
                {
                    var cached = Bundle.OpenFile(runtime, copy, Limits, DisplayName(address));
                    op.FromCache = true;
                    return cached;
                }
                catch (BundleException e)
                {
                    // A damaged copy on disk is dropped and fetched again.
                    runtime.Background.Post(() => runtime.Log.Warn($"Cached bundle {copy} dropped: {e.Message}"));
                    File.Delete(copy);
                }
            }

            var bytes = readAddress(address);
            if (bytes.LongLength > Limits.MaxArchiveBytes)
                throw new BundleException($"{address}: the archive is {bytes.LongLength} bytes, over the limit of {Limits.MaxArchiveBytes}");
            // Check the archive before it enters the cache, so a refused one is never taken from disk later.
            Bundle.OpenBytes(runtime, DisplayName(address), bytes, Limits).Unload();

            var dir = Path.GetDirectoryName(file)!;
            var part = file + ".part-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
            var addressFile = Path.Combine(dir, AddressFile);
            var hadAddress = File.Exists(addressFile);
            try
            {
                Directory.CreateDirectory(dir);
                File.WriteAllText(addressFile, address);
                File.WriteAllBytes(part, bytes);
                File.Move(part, file, overwrite: true);
            }
            catch (IOException)
            {
                // A full disk leaves no half-written copy (nor an empty address) in the cache.
                Recording.RecordingFiles.TryDelete(part);
                if (!hadAddress) Recording.RecordingFiles.TryDelete(addressFile);
                if (Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any()) Recording.RecordingFiles.TryDelete(dir);
                throw;
            }
            foreach (var older in Directory.EnumerateFiles(dir, "*" + BundleExtension))
                if (older != file) File.Delete(older);
            return Bundle.OpenFile(runtime, file, Limits, DisplayName(address));
        }
    }

    private void Prepare()
    {
        Directory.CreateDirectory(Folder);
        // Leftovers of fetches interrupted by a crash.
        foreach (var part in Directory.EnumerateFiles(Folder, "*.part-*", SearchOption.AllDirectories)) File.Delete(part);
    }

    /// <summary>The last segment of the address, so messages name the bundle as its source does.</summary>
    private static string DisplayName(string address)
    {
        var path = Uri.TryCreate(address, UriKind.Absolute, out var u) ? u.AbsolutePath : address;
        var name = path.TrimEnd('/', '\\');
        var cut = name.LastIndexOfAny(new[] { '/', '\\' });
        return cut >= 0 ? name[(cut + 1)..] : name.Length > 0 ? name : address;
    }

    /// <summary>Where the copy of this address and version goes: a local source's size and write time are part of its name.</summary>
    private string CachedFile(string address, uint version) =>
        Path.Combine(Folder, Key(address), "v" + version + SourceStamp(address) + BundleExtension);

    /// <summary>The copy on disk that serves this address and version, or null when it must be fetched.</summary>
    private string? CachedCopy(string address, uint version)
    {
        var file = CachedFile(address, version);
        if (File.Exists(file)) return file;
        // A local source that is gone: the copy taken while it was there still serves.
        if (WebFetch.TryLocalPath(address, out var source) && !File.Exists(source) && Directory.Exists(Path.GetDirectoryName(file)))
            return Directory.EnumerateFiles(Path.GetDirectoryName(file)!, "v" + version + "-*" + BundleExtension).FirstOrDefault();
        return null;
    }

    /// <summary>"-SIZE-TICKS" of a local source file that exists; empty for fetched addresses, whose version alone tells copies apart.</summary>
    private static string SourceStamp(string address)
    {
        if (!WebFetch.TryLocalPath(address, out var path)) return "";
        var info = new FileInfo(path);
        return info.Exists ? FormattableString.Invariant($"-{info.Length}-{info.LastWriteTimeUtc.Ticks}") : "";
    }

    private static string Key(string address) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(address)))[..32].ToLowerInvariant();
}
