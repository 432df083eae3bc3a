/*
 * Packs source folders with BundleBuilder and opens the resulting bytes with Bundle, so both sides
 * are checked against each other. The main test writes a small theme, compares two packs, then
 * loads an object and reads a component value; the other expects a refusal.
 */
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Tests.Documents;

namespace Quirelle.Engine.Tests.Bundles;

public class BundleBuilderTests
{
    [Fact]
    public void A_packed_folder_opens_as_a_bundle_and_packs_to_the_same_bytes_twice()
    {
        using var e = new ResourceEngine();
        var src = Path.Combine(e.Root, "theme-src");
        Directory.CreateDirectory(Path.Combine(src, "media"));
        File.WriteAllText(Path.Combine(src, "manifest.json"), """{ "format": 1, "name": "Birthday", "objects": { "Birthday": "Birthday.json" } }""");
        File.WriteAllText(Path.Combine(src, "Birthday.json"), """{ "objects": [ { "name": "Birthday", "components": [ { "type": "Settings", "Title": "packed" } ] } ] }""");
        File.WriteAllText(Path.Combine(src, "media", "note.txt"), "x");
        File.WriteAllText(Path.Combine(src, ".hidden"), "editor junk");

        var first = BundleBuilder.Pack(src);
        // The arrays are compared by content, so anything that varies between runs, such as file
        // order or a time stamp, would fail here.
        Assert.Equal(first, BundleBuilder.Pack(src));

        using var bundle = Bundle.OpenBytes(e.Runtime, "Birthday", first, new BundleLimits());
        // Ordinal order puts the capital B before the lower-case m. The list is complete, so it
        // also proves that .hidden was left out.
        Assert.Equal(new[] { "Birthday.json", "manifest.json", "media/note.txt" }, bundle.EntryNames.OrderBy(n => n, StringComparer.Ordinal));
        var clone = e.Runtime.Instantiate(bundle.LoadObject("Birthday")!);
        Assert.Equal("packed", clone.GetComponent<Settings>()!.Title);
    }

    [Fact]
    public void A_folder_without_manifest_is_refused()
    {
        // The new folder is empty, so the missing manifest is what Pack must object to.
        var dir = Directory.CreateTempSubdirectory("bundle-src-").FullName;
        try { Assert.Throws<BundleException>(() => BundleBuilder.Pack(dir)); }
        finally { Directory.Delete(dir, true); }
    }
}
