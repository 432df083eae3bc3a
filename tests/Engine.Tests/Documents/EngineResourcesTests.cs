/*
 * Checks that templates and media are found by name, shared through a cache and let go on request.
 * ResourceEngine counts its loader calls, which is how the tests tell a cached clip from one
 * decoded again.
 */
using System.Runtime.CompilerServices;
using Quirelle.Engine.Resources;

namespace Quirelle.Engine.Tests.Documents;

public class EngineResourcesTests
{
    [Fact]
    public void Templates_and_media_load_by_name_and_are_decoded_once()
    {
        using var e = new ResourceEngine();
        // The template names the clip with its extension and Load below names it without. Both
        // must lead to one cached clip, hence a single loader call.
        e.Write("ScreenLoading.json", """{ "objects": [ { "name": "ScreenLoading", "components": [ { "type": "Settings", "Clip": { "asset": "Audio/Beat.mp3" } } ] } ] }""");
        e.Write("recording_theme/Birthday.json", """{ "objects": [ { "name": "Birthday" } ] }""");
        e.Write("Audio/Beat.mp3", new byte[] { 7 });

        var loading = e.Runtime.Resources.LoadTemplate("ScreenLoading")!;
        var theme = e.Runtime.Resources.LoadTemplate("recording_theme/Birthday")!;
        var clip = e.Runtime.Resources.Load<TestClip>("Audio/Beat")!;

        Assert.False(loading.IsLive);
        Assert.Equal("Birthday", theme.Name);
        Assert.Same(clip, loading.GetComponent<Settings>()!.Clip);
        Assert.Same(loading, e.Runtime.Resources.LoadTemplate("ScreenLoading"));
        Assert.Equal(1, e.LoaderCalls);
        Assert.Null(e.Runtime.Resources.Load<TestClip>("Audio/Missing"));
        Assert.Null(e.Runtime.Resources.LoadTemplate("recording_theme/None"));
        // A missing name gives null, but a name that climbs out of the folder is an error.
        Assert.Throws<ArgumentException>(() => e.Runtime.Resources.LoadTemplate("../data/preferences"));

        var live = e.Runtime.Instantiate(loading);
        Assert.True(live.IsLive);
        Assert.Same(clip, live.GetComponent<Settings>()!.Clip); // media are shared by clones
    }

    [Fact]
    public void Releasing_unused_assets_drops_what_nothing_holds_and_keeps_what_is_in_use()
    {
        using var e = new ResourceEngine();
        e.Write("Audio/Held.wav", new byte[] { 1 });
        e.Write("Audio/Loose.wav", new byte[] { 2 });
        // This local is used again after the collection, so the clip stays reachable throughout.
        var held = e.Runtime.Resources.Load<TestClip>("Audio/Held")!;
        var looseRef = LoadWeakly(e, "Audio/Loose");

        // The order matters: the cache must let go before the collection can free the clip.
        e.Runtime.ReleaseUnusedAssets();
        e.Runtime.CollectGarbage();
        GC.WaitForPendingFinalizers();

        Assert.False(looseRef.IsAlive);
        Assert.Same(held, e.Runtime.Resources.Load<TestClip>("Audio/Held"));
        // One call each for Held and Loose; asking for Held again added none.
        Assert.Equal(2, e.LoaderCalls);
        e.Runtime.Resources.Load<TestClip>("Audio/Loose");
        Assert.Equal(3, e.LoaderCalls); // decoded afresh
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the clip lingers in the caller's frame,
    /// which could keep it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadWeakly(ResourceEngine e, string name) => new(e.Runtime.Resources.Load<TestClip>(name));
}
