/*
 * Checks how ScenePath turns a path into a scene object, and an object back into its path. Every
 * test builds the same small tree with Scene, which returns the runtime and its objects under
 * short keys, since two pairs of objects share a name. The caller owns the runtime and disposes
 * it.
 */
using Quirelle.App.Scripts;
using Quirelle.Engine.Core;

namespace Quirelle.Host.Tests.Scripts;

public class ScenePathTests
{
    private sealed class Marker : Component { }

    private sealed class SpecialMarker : Component { }

    private static (TestRuntime T, Dictionary<string, SceneObject> O) Scene()
    {
        var t = new TestRuntime();
        var rt = t.Runtime;
        var o = new Dictionary<string, SceneObject>();
        // Stores each object under its key as well as creating it; the key, not the name, tells
        // the two Theme and the two Export objects apart.
        SceneObject Make(string key, string name, SceneObject? parent)
        {
            var obj = rt.CreateObject(name, parent);
            o[key] = obj;
            return obj;
        }
        var canvas = Make("canvas", "Canvas", null);
        var first = Make("theme1", "Theme", canvas);                // has no Slot0: a path must try the next "Theme"
        var second = Make("theme2", "Theme", canvas);
        Make("slot", "Slot0", second);
        var hidden = Make("popup", "Popup Ask", canvas);
        hidden.SetActive(false);
        Make("export", "Export", hidden).AddComponent<SpecialMarker>();
        Make("deep", "Export", first).AddComponent<Marker>();
        var keep = Make("keep", "Store", null);
        rt.KeepAcrossLoads(keep);
        return (t, o);
    }

    [Theory]
    [InlineData("Canvas", "canvas")]
    [InlineData("Canvas/Theme/Slot0", "slot")]
    [InlineData("Canvas/Popup Ask/Export", "export")]    // inactive objects are found too
    [InlineData("**/Export", "deep")]                    // depth first in scene order: Canvas/Theme(1)/Export comes first
    [InlineData("**/Popup Ask/Export", "export")]
    [InlineData("**/Slot0", "slot")]
    [InlineData("type:SpecialMarker", "export")]
    [InlineData("type:Marker", "deep")]
    [InlineData("type:Component", "canvas")]           // a base class name matches (every transform is a component)
    [InlineData("Store", "keep")]                        // roots of the survivor scene too
    public void Paths_resolve_to_their_object(string path, string key)
    {
        var (t, o) = Scene();
        // Compares by reference: an object of the same name elsewhere in the tree would not pass.
        using (t) Assert.Same(o[key], ScenePath.Resolve(t.Runtime, path));
    }

    [Theory]
    [InlineData("Theme")]             // not a root
    [InlineData("Canvas/Slot0")]
    [InlineData("**/Nothing")]
    [InlineData("**")]
    [InlineData("type:Unknown")]
    [InlineData("Canvas//Theme")]
    public void Paths_without_a_match_resolve_to_nothing(string path)
    {
        var (t, _) = Scene();
        // A path without a match gives null and does not throw, even when it is malformed, such as
        // one with an empty part between two slashes.
        using (t) Assert.Null(ScenePath.Resolve(t.Runtime, path));
    }

    [Fact]
    public void A_quoted_path_from_a_script_resolves_with_its_spaces()
    {
        var (t, o) = Scene();
        using (t)
        {
            // The quotes keep the space from ending the path, and the parser drops them, so Path
            // can go straight to Resolve.
            var tap = (TapCommand)ScriptParser.ParseLine("tap \"Canvas/Popup Ask/Export\"", 1)!;
            Assert.Same(o["export"], ScenePath.Resolve(t.Runtime, tap.Path));
            Assert.Equal("Canvas/Popup Ask/Export", ScenePath.Of(o["export"]));
        }
    }
}
