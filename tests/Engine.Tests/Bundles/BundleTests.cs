/*
 * Builds bundle archives in memory and follows them through opening, loading by name, caching and
 * refusal. Zip packs path and text pairs, and ThemeZip uses it to join Manifest, a Template and a
 * small clip into a bundle that opens. The tests write the bytes under the folder of a
 * ResourceEngine and call Step by hand, because asynchronous opens, loads and fetches report their
 * outcome only after a step. The Settings component and TestClip loader registered by
 * ResourceEngine turn the documents inside back into objects that can be checked.
 */
using System.IO.Compression;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Documents;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Tests.Documents;

namespace Quirelle.Engine.Tests.Bundles;

public class BundleTests
{
    private const string Manifest = """{ "format": 1, "name": "Birthday", "objects": { "Birthday": "Birthday.json" } }""";

    /// <summary>
    /// The double dollar sign leaves single braces as plain JSON and fills in only the doubled ones
    /// around title. Clip names a path inside the archive and Target a child of the same document,
    /// so loading has to resolve both kinds of reference.
    /// </summary>
    private static string Template(string title) => $$"""
        { "objects": [ { "name": "Birthday", "components": [ { "type": "Settings", "Title": "{{title}}",
            "Clip": { "asset": "media/beat.wav" }, "Target": { "ref": "Birthday/Slot0" } } ],
          "children": [ { "name": "Slot0" } ] } ] }
        """;

    /// <summary>
    /// Entry paths go in exactly as given, unchecked, which is what lets RefusedArchives build
    /// names such as "../evil.json".
    /// </summary>
    private static byte[] Zip(params (string Path, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        // The inner using ends before ToArray runs: disposing the archive writes the directory at
        // the end of the zip, without which no reader could open the bytes.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, text) in entries)
            {
                // Disposed on each turn of the loop, since an archive in Create mode allows only
                // one entry to be open for writing at a time.
                using var w = new StreamWriter(zip.CreateEntry(path).Open());
                w.Write(text);
            }
        return ms.ToArray();
    }

    /// <summary>
    /// The clip is just the four bytes "RIFF"; that is enough because the registered loader wraps
    /// the bytes in a TestClip without decoding them.
    /// </summary>
    private static byte[] ThemeZip(string title = "v1") =>
        Zip(("manifest.json", Manifest), ("Birthday.json", Template(title)), ("media/beat.wav", "RIFF"));

    [Fact]
    public void Named_object_loads_asynchronously_and_outlives_the_unload()
    {
        using var e = new ResourceEngine();
        var file = Path.Combine(e.Root, "theme.bundle");
        File.WriteAllBytes(file, ThemeZip("hello"));

        var open = e.Runtime.Bundles.OpenFileAsync(file);
        e.Runtime.Step();
        Assert.True(open.IsDone, open.Error);
        var bundle = open.Bundle!;
        // Both loads start before the same step, so one step has to finish the good name and the
        // unknown one alike.
        var load = bundle.LoadObjectAsync("Birthday");
        var missing = bundle.LoadObjectAsync("Name");
        Assert.False(load.IsDone);
        e.Runtime.Step();

        Assert.True(load.IsDone);
        // An unknown name does not throw on the asynchronous path: Result stays null and Error
        // carries the reason, led by the bundle's file name.
        Assert.Null(missing.Result);
        Assert.Equal("theme.bundle: no object named 'Name'", missing.Error);
        // Unloading comes before Instantiate on purpose: the loaded object, its clip and its inner
        // reference must all work without the bundle, while a new load from it must throw.
        bundle.Unload();
        var clone = e.Runtime.Instantiate(load.Result!);
        var s = clone.GetComponent<Settings>()!;
        Assert.Equal("hello", s.Title);
        // The clip's name is the asset path without folder and extension: "media/beat.wav" gives
        // "beat".
        Assert.Equal("beat", s.Clip!.Name);
        Assert.Same(clone.FindChild("Slot0"), s.Target);
        Assert.Throws<BundleException>(() => bundle.LoadObject("Birthday"));
    }

    [RootFact]
    public void A_fetch_onto_a_full_disk_fails_and_leaves_no_half_written_copy_in_the_cache()
    {
        using var disk = SmallDisk.Mount(kilobytes: 64);
        using var e = new ResourceEngine();
        // A runtime whose data folder is the small disk.
        using var runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new Quirelle.Engine.Timing.FixedStepClock(60),
            DataDir = disk.Folder,
            RemoteConfigPath = Path.Combine(e.Root, "remote-config.json"),
        });
        // The source is read from the ResourceEngine's folder, not from the small disk, so reading
        // succeeds and only storing the copy meets the lack of room.
        var cache = new BundleCache(runtime, address => File.ReadAllBytes(new Uri(address).LocalPath));
        var source = Path.Combine(e.Root, "served.bundle");
        File.WriteAllBytes(source, ThemeZip("v1"));
        runtime.Step();
        // Filled only after the runtime and the cache exist, so both are set up while there is
        // still space.
        disk.Fill(leaveBytes: 0);

        var op = cache.Fetch(new Uri(source).AbsoluteUri, 1);
        // The number of steps is bounded, so a fetch that never ends fails the assertion below
        // instead of hanging the run.
        for (var i = 0; i < 600 && !op.IsDone; i++) runtime.Step();

        Assert.True(op.IsDone && op.Failed);
        Assert.DoesNotContain(disk.Files(), f => f != "bundles" && f != "preferences.json");
        // The cache folder itself may stay, but it must be empty: a partial file left here could
        // later be taken for a cached bundle.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(disk.Folder, "bundles")));
    }

    [Fact]
    public void Cached_address_and_version_is_taken_from_disk_until_the_local_file_changes_and_a_new_version_is_fetched()
    {
        using var e = new ResourceEngine();
        var reads = 0;
        // Counting calls of the reader shows whether a fetch went to the source; a fetch served
        // from the cached copy leaves the count as it was.
        var cache = new BundleCache(e.Runtime, address => { reads++; return e.Runtime.Web.ReadAll(address); });
        var source = Path.Combine(e.Root, "served.bundle");
        var address = new Uri(source).AbsoluteUri; // file:///...
        File.WriteAllBytes(source, ThemeZip("v1"));
        e.Runtime.Step();
        Assert.True(cache.IsReady);

        // Finishes one fetch and returns the title found in its bundle. It steps just once, so a
        // fetch that needs longer fails here, and it must run before FromCache is compared.
        string Title(BundleOpenOperation op)
        {
            e.Runtime.Step();
            Assert.True(op.IsDone && !op.Failed, op.Error);
            var title = op.Bundle!.LoadObject("Birthday")!.GetComponent<Settings>()!.Title;
            op.Bundle.Unload();
            return title;
        }

        var first = cache.Fetch(address, 1);
        Assert.Equal("v1", Title(first));
        var again = cache.Fetch(address, 1);
        Assert.Equal("v1", Title(again));
        Assert.Equal((1, false, true), (reads, first.FromCache, again.FromCache));

        // The theme rebuilt at the same path (same length, a later write time) is read again, at the same version.
        File.WriteAllBytes(source, ThemeZip("v2"));
        // The two writes can come so close together that their times are equal. Moving the time on
        // by a second makes the change visible, as "v1" and "v2" do not differ in length.
        File.SetLastWriteTimeUtc(source, File.GetLastWriteTimeUtc(source).AddSeconds(1));
        // The cached copy stops counting as soon as the source changes, before any new fetch is
        // made.
        Assert.False(cache.IsCached(address, 1));
        var rebuilt = cache.Fetch(address, 1);
        Assert.Equal("v2", Title(rebuilt));
        Assert.Equal((2, false), (reads, rebuilt.FromCache));

        File.WriteAllBytes(source, ThemeZip("v3"));
        var newer = cache.Fetch(address, 2);
        Assert.Equal("v3", Title(newer));
        Assert.Equal(3, reads);
        Assert.True(cache.IsCached(address, 2));
        Assert.False(cache.IsCached(address, 1)); // the older copy is replaced

        // The copy on disk outlives the engine: a fresh runtime over the same data folder reads nothing.
        File.Delete(source);
        // Uses the "data" folder that ResourceEngine gave its own runtime, so both runtimes share
        // one cache on disk. Component types and loaders belong to a runtime and must be
        // registered again before the bundle's objects can load.
        using var later = EngineFactory.Create(new EngineOptions { DataDir = Path.Combine(e.Root, "data"), ResourcesDir = e.ResourcesDir });
        later.ComponentTypes.Register(typeof(Settings));
        later.AssetLoaders.Register(r => new TestClip(r.Name, r.ReadBytes()));
        // The address still names the deleted file, so success here means that a missing source
        // does not make the stored copy invalid.
        var fromDisk = later.Bundles.Fetch(address, 2);
        later.Step();
        Assert.True(fromDisk.FromCache, fromDisk.Error);
        Assert.Equal("v3", fromDisk.Bundle!.LoadObject("Birthday")!.GetComponent<Settings>()!.Title);
        fromDisk.Bundle.Unload();
    }

    /// <summary>
    /// Each row holds a label for the test's name, the archive and a part of the expected message.
    /// The 5000 spaces pack down to very little, so that row passes only if the unpacked size is
    /// what counts. The truncated row keeps the first 100 bytes and so loses the directory at the
    /// end of the zip.
    /// </summary>
    public static TheoryData<string, byte[], string> RefusedArchives => new()
    {
        { "parent", Zip(("manifest.json", Manifest), ("../evil.json", "{}")), "entry '../evil.json' refused: path escapes its archive" },
        { "nested parent", Zip(("manifest.json", Manifest), ("media/../../evil.json", "{}")), "entry 'media/../../evil.json' refused: path escapes its archive" },
        { "absolute", Zip(("manifest.json", Manifest), ("/etc/evil", "{}")), "entry '/etc/evil' refused: absolute path" },
        { "drive letter", Zip(("manifest.json", Manifest), ("C:/evil", "{}")), "entry 'C:/evil' refused: drive letter or scheme in path" },
        { "backslash", Zip(("manifest.json", Manifest), ("media\\..\\evil", "{}")), "refused: backslash in path" },
        { "oversized", Zip(("manifest.json", Manifest), ("Birthday.json", new string(' ', 5000))), "entry 'Birthday.json' is 5000 bytes unpacked, over the limit of 4096" },
        { "broken", "PK\u0003\u0004 this is not a zip"u8.ToArray(), "x.bundle: not a readable bundle archive" },
        { "truncated", ThemeZip()[..100], "x.bundle: not a readable bundle archive" },
        { "no manifest", Zip(("Birthday.json", "{}")), "x.bundle: no manifest.json in the archive" },
        { "manifest escapes", Zip(("manifest.json", """{ "objects": { "A": "../A.json" } }""")), "manifest object 'A' refused: path escapes its archive" },
    };

    [Theory]
    [MemberData(nameof(RefusedArchives))]
    public void Refused_archive_fails_to_open_and_is_never_cached(string _, byte[] archive, string reason)
    {
        using var e = new ResourceEngine();
        // Must agree with the 4096 in the "oversized" row of RefusedArchives, and be set before
        // the file is opened.
        e.Runtime.Bundles.Limits.MaxEntryBytes = 4096;
        var file = Path.Combine(e.Root, "x.bundle");
        File.WriteAllBytes(file, archive);

        var error = Assert.Throws<BundleException>(() => e.Runtime.Bundles.OpenFile(file));
        Assert.Contains(reason, error.Message);

        // The same archive goes through the cache as well: here the refusal arrives in the
        // operation's Error instead of as an exception.
        var fetch = e.Runtime.Bundles.Fetch(file, 1);
        e.Runtime.Step();
        Assert.True(fetch.IsDone);
        Assert.Null(fetch.Bundle);
        Assert.Contains(reason, fetch.Error); // named after the address, as when opened
        Assert.False(e.Runtime.Bundles.IsCached(file, 1));
    }

    [Fact]
    public void Oversized_archive_is_refused_before_it_is_read()
    {
        using var e = new ResourceEngine();
        // Any theme archive exceeds this: its three entries need 30 + 46 bytes of headers each,
        // 228 in all, before names and contents.
        e.Runtime.Bundles.Limits.MaxArchiveBytes = 100;
        var file = Path.Combine(e.Root, "big.bundle");
        File.WriteAllBytes(file, ThemeZip());
        var error = Assert.Throws<BundleException>(() => e.Runtime.Bundles.OpenFile(file));
        Assert.Contains("over the limit of 100", error.Message);
    }
}
