/*
 * Checks which entries StaleThemeCopies.Sweep deletes from the bundle cache under a data folder,
 * going by the address recorded in each entry. Cached plants the entries by hand in a fresh
 * temporary folder, a single sweep runs, and the test then looks at which entry folders remain.
 */
using Quirelle.App.Export;

namespace Quirelle.Host.Tests.Export;

public sealed class StaleThemeCopiesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-stale-copies-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Cached(string key, string address)
    {
        var entry = Path.Combine(dir, "bundles", key);
        Directory.CreateDirectory(entry);
        File.WriteAllText(Path.Combine(entry, "address.txt"), address);
        File.WriteAllBytes(Path.Combine(entry, "v1-10-20.bundle"), [1, 2, 3]);
        return entry;
    }

    [Fact]
    public void Only_copies_of_themes_packed_into_work_folders_that_are_gone_are_removed()
    {
        // This work folder must exist before the sweep: entries a and b both point into export
        // work folders, and b is kept because its folder is still on disk.
        var running = Path.Combine(dir, ".b.mp4.export-1234abcd.tmp");
        Directory.CreateDirectory(running);
        File.WriteAllBytes(Path.Combine(running, "Slideshow.bundle"), [1]);
        var gone = Cached("a", Path.Combine(dir, ".a.mp4.export-0badc0de.tmp", "Slideshow.bundle"));
        var live = Cached("b", Path.Combine(running, "Slideshow.bundle"));
        // A local theme the user opened, whose file is gone: its copy still serves, as the cache promises.
        var user = Cached("c", Path.Combine(dir, "themes", "Mine.bundle"));
        var remote = Cached("d", "https://themes.invalid/Slideshow.bundle");

        StaleThemeCopies.Sweep(dir);

        Assert.False(Directory.Exists(gone));
        Assert.True(Directory.Exists(live));
        Assert.True(Directory.Exists(user));
        Assert.True(Directory.Exists(remote));
    }

    [Fact]
    public void A_data_folder_without_a_cache_is_left_as_it_is()
    {
        // Nothing creates this path, so the test fails if the sweep throws on the missing folder
        // or makes it.
        StaleThemeCopies.Sweep(Path.Combine(dir, "none"));
        Assert.False(Directory.Exists(Path.Combine(dir, "none")));
    }
}
