/*
 * Checks how JSON documents turn into object trees: how settings bind to components, how a faulty
 * document is reported, how one scene replaces another and how component types are named. The
 * binding test loads one rich document directly, while most of the faulty ones are built by
 * OneComponent and loaded as a scene, so that the effect on existing objects shows too. A test
 * that loads anything creates its own ResourceEngine, and files must be written to it before the
 * load that names them. Loaded trees stay outside the scene until they are instantiated.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Documents;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Resources;

namespace Quirelle.Engine.Tests.Documents;

public class DocumentLoaderTests
{
    /// <summary>A second class called Settings, for the registry's name clash.</summary>
    public static class ClashingName
    {
        public sealed class Settings : Component;
    }

    /// <summary>
    /// The Settings component sits on Canvas but refers to Canvas/Popup, a child that appears
    /// further down in the same text. Such references can only be resolved once the whole tree
    /// exists, so this document also guards the order of building and binding.
    /// </summary>
    private const string Good = """
    {
      "format": 1,
      "objects": [
        {
          "name": "Canvas",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [5, 6] },
          "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 1],
          "components": [
            { "type": "Settings", "Count": 3, "Speed": 1.5, "Title": "Hi", "Loop": true, "Mood": "Lively",
              "Size": [10, 20], "Offset": [1, 2, 3], "Tint": [1, 0, 0, 0.5], "Shade": "#00FF0080",
              "Steps": [1, 2], "Words": ["a", "b"], "Name": "n",
              "Slot": { "Caption": "first", "Frame": { "ref": "Canvas/Popup" }, "Times": [0.5] },
              "Slots": [ { "Caption": "s0" }, { "Caption": "s1", "Frame": { "ref": "Canvas" } } ],
              "Target": { "ref": "Canvas/Popup" },
              "TargetReceiver": { "ref": "Canvas/Popup", "component": "Receiver" },
              "Targets": [ { "ref": "Canvas" }, { "ref": "Canvas/Popup" } ],
              "Clip": { "asset": "Audio/Song.wav" },
              "Clicked": [ { "target": "Canvas/Popup", "method": "Show", "arg": "x" } ],
              "Changed": [ { "target": "Canvas/Popup", "method": "Level" } ] }
          ],
          "children": [ { "name": "Popup", "active": false, "components": [ { "type": "Receiver" } ] } ]
        }
      ]
    }
    """;

    [Fact]
    public void Every_kind_of_setting_binds_by_name()
    {
        using var e = new ResourceEngine();
        e.Write("Audio/Song.wav", new byte[] { 1, 2, 3 });
        // Load returns the root objects without placing them in a scene, which is why the canvas
        // is not live below and has to be instantiated before its events are tried.
        var roots = e.Runtime.Documents.Load("Good.json", Good, e.Runtime.Resources);

        var canvas = Assert.Single(roots);
        var popup = canvas.FindChild("Popup")!;
        var s = canvas.GetComponent<Settings>()!;
        Assert.False(canvas.IsLive);
        // The setting called Name binds to the component's own member: it reads "n", while the
        // object that carries it is named Canvas.
        Assert.Equal((3, 1.5f, "Hi", true, Mood.Lively, "n"), (s.Count, s.Speed, s.Title, s.Loop, s.Mood, s.Name));
        Assert.Equal((new Vector2(10, 20), new Vector3(1, 2, 3)), (s.Size, s.Offset));
        Assert.Equal(new Color(1, 0, 0, 0.5f), s.Tint);
        // The text form of a colour is read as red, green, blue, alpha in hex pairs, so #00FF0080
        // gives 0, 255, 0 and an alpha of 0x80, which is 128.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), s.Shade);
        Assert.Equal(new[] { 1, 2 }, s.Steps);
        Assert.Equal(new[] { "a", "b" }, s.Words);
        Assert.Equal(("first", popup, 0.5f), (s.Slot.Caption, s.Slot.Frame, s.Slot.Times[0]));
        Assert.Equal(new[] { "s0", "s1" }, s.Slots.Select(x => x.Caption));
        // A reference may point back at the very object that holds the component. The first slot
        // has no Frame, so the second also shows that list elements bind separately.
        Assert.Same(canvas, s.Slots[1].Frame);
        Assert.Same(popup, s.Target);
        Assert.Same(popup.GetComponent<Receiver>(), s.TargetReceiver);
        Assert.Equal(new[] { canvas, popup }, s.Targets);
        // The document names the clip with folder and extension, but the loaded clip's name keeps
        // only "Song".
        Assert.Equal("Song", s.Clip!.Name);
        Assert.Equal(new byte[] { 1, 2, 3 }, s.Clip.Bytes);

        var rt = canvas.RectTransform!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(5, 6)), (rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition));
        Assert.Equal(3, rt.LocalPosition.Z); // x and y derive from the anchors and the anchored position
        // Compared to three decimals, because the angle need not come back from the transform as
        // exactly 90.
        Assert.Equal(90, rt.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
        Assert.False(popup.ActiveSelf);

        // Bindings are live once the tree is in a scene.
        var live = e.Runtime.Instantiate(canvas);
        var ls = live.GetComponent<Settings>()!;
        // The document gives Clicked a fixed argument, so a bare Invoke delivers "x". Changed has
        // none, so the receiver gets the invoked value, 0.25. Both must reach the Popup under the
        // instantiated canvas, which means the bindings follow the copy and not the loaded tree,
        // and they arrive although Popup is inactive.
        ls.Clicked.Invoke();
        ls.Changed.Invoke(0.25f);
        Assert.Equal(new object?[] { "x", 0.25f }, live.FindChild("Popup")!.GetComponent<Receiver>()!.Got);
    }

    /// <summary>
    /// Wraps one component in a fixed tree at Canvas/Theme, with Canvas/Popup and its Receiver as a
    /// valid target beside it. The settings text is pasted straight after the type, so it must be
    /// empty or begin with a comma: ", \"Count\": 1.5" gives { "type": "Settings" , "Count": 1.5 }.
    /// The doubled dollar sign lets single braces stand for themselves in the JSON.
    /// </summary>
    private static string OneComponent(string settings, string type = "Settings") => $$"""
        { "objects": [ { "name": "Canvas", "children": [ { "name": "Theme",
            "components": [ { "type": "{{type}}" {{settings}} } ] },
          { "name": "Popup", "components": [ { "type": "Receiver" } ] } ] } ] }
        """;

    /// <summary>
    /// Each row pairs a document with its whole error message, which runs from the outside in:
    /// document, object path, component and setting, then the reason. Nested settings lengthen the
    /// setting part, as in Settings.Slots[1].Caption, where the index counts from zero. A wrong key
    /// on an object has no component part, and an unsupported format has no object path. The
    /// Broken.json prefix comes from the file name the theory writes, so the two must change
    /// together.
    /// </summary>
    public static TheoryData<string, string> BrokenDocuments => new()
    {
        { OneComponent("", "Sparkles"), "Broken.json: Canvas/Theme: Sparkles: unknown component type 'Sparkles'" },
        { OneComponent(", \"Colour\": [1, 1, 1, 1]"), "Broken.json: Canvas/Theme: Settings.Colour: unknown setting 'Colour' of Settings" },
        { OneComponent(", \"Target\": { \"ref\": \"Canvas/Them\" }"), "Broken.json: Canvas/Theme: Settings.Target: no object at path 'Canvas/Them'" },
        { OneComponent(", \"Speed\": \"fast\""), "Broken.json: Canvas/Theme: Settings.Speed: expected a number of type Single, got the string \"fast\"" },
        { OneComponent(", \"Count\": 1.5"), "Broken.json: Canvas/Theme: Settings.Count: 1.5 is not a value of type Int32" },
        { OneComponent(", \"Mood\": \"1\""), "Broken.json: Canvas/Theme: Settings.Mood: '1' is not a member of Mood (Calm, Lively)" },
        { OneComponent(", \"Offset\": [1, 2]"), "Broken.json: Canvas/Theme: Settings.Offset: expected [x, y, z], got an array of 2" },
        { OneComponent(", \"Slot\": { \"Frame\": { \"ref\": \"Nowhere\" } }"), "Broken.json: Canvas/Theme: Settings.Slot.Frame: no object at path 'Nowhere'" },
        { OneComponent(", \"Slots\": [ {}, { \"Caption\": 3 } ]"), "Broken.json: Canvas/Theme: Settings.Slots[1].Caption: expected a string, got the number 3" },
        { OneComponent(", \"TargetReceiver\": { \"ref\": \"Canvas/Theme\" }"), "Broken.json: Canvas/Theme: Settings.TargetReceiver: the object at 'Canvas/Theme' has no Receiver component" },
        { OneComponent(", \"Clicked\": [ { \"target\": \"Canvas/Popup\", \"method\": \"Hide\" } ]"), "Broken.json: Canvas/Theme: Settings.Clicked[0]: no component of 'Canvas/Popup' has a method 'Hide'" },
        { OneComponent(", \"Clip\": { \"asset\": \"Audio/None.wav\" }"), "Broken.json: Canvas/Theme: Settings.Clip: no media 'Audio/None.wav' in the resources folder" },
        { OneComponent(", \"Clip\": { \"asset\": \"../secret.wav\" }"), "Broken.json: Canvas/Theme: Settings.Clip: no media '../secret.wav' in the resources folder" },
        { OneComponent(", \"Target\": { \"ref\": \"Canvas/Popup\", \"component\": \"Receiver\" }"), "Broken.json: Canvas/Theme: Settings.Target: a reference to an object takes no 'component'" },
        { OneComponent("", "Transform"), "Broken.json: Canvas/Theme: Transform: the transform is set by the object's position, rotation, scale and rect keys" },
        { """{ "objects": [ { "name": "A", "colour": 1 } ] }""", "Broken.json: A: colour: unknown key 'colour'" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "survive": true } ] } ] }""", "Broken.json: A/B: survive: only root objects can survive scene loads" },
        { """{ "objects": [ { "name": "A" } ], "format": 2 }""", "Broken.json: unsupported format 2 (this engine reads format 1)" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void Broken_scene_fails_with_one_message_naming_document_path_and_setting_and_leaves_the_scene_alone(string json, string message)
    {
        using var e = new ResourceEngine();
        e.Write("scenes/Broken.json", json);
        // Stands for the scene already running. It must outlive the failed load, so the document
        // has to be found good before anything old is destroyed.
        var old = e.Runtime.CreateObject("Old");

        // An asynchronous load does not throw for a bad document: one Step finishes the operation,
        // with the message in Error and in the log.
        var op = e.Runtime.Scenes.LoadAsync("Broken");
        e.Runtime.Step();

        Assert.True(op.IsDone);
        Assert.Equal(message, op.Error);
        Assert.Contains(message, e.Log.Texts);
        // Only the old object may be listed, so no half-built part of the broken document may stay
        // behind either.
        Assert.Equal(new[] { old }, e.Runtime.AllObjects());
        Assert.True(old.IsLive);
    }

    [Fact]
    public void Invalid_json_names_the_document()
    {
        using var e = new ResourceEngine();
        // The text stops inside the array. Only the start of the message is compared, so the
        // detail after the prefix is free to vary.
        var error = Assert.Throws<DocumentException>(() => e.Runtime.Documents.Load("Bad.json", "{ \"objects\": [ ", null));
        Assert.StartsWith("Bad.json: not valid JSON:", error.Message);
    }

    [Fact]
    public void Scene_document_loads_and_its_surviving_root_outlives_the_next_load()
    {
        using var e = new ResourceEngine();
        e.Write("scenes/First.json", """{ "objects": [ { "name": "Store", "survive": true }, { "name": "Menu" } ] }""");
        e.Write("scenes/Second.json", """{ "objects": [ { "name": "Editor" } ] }""");

        e.Runtime.Scenes.Load("First");
        var store = e.Runtime.Find("Store")!;
        // Both references are taken before the second load, since afterwards Menu can no longer be
        // looked up to prove that it was destroyed.
        var menu = e.Runtime.Find("Menu")!;
        e.Runtime.Scenes.Load("Second");

        Assert.Same(store, e.Runtime.Find("Store"));
        Assert.True(store.IsLive);
        Assert.True(menu.IsDestroyed);
        Assert.NotNull(e.Runtime.Find("Editor"));
        // The path leads out of the scenes folder and back to the First.json written above, yet
        // the answer is no: a scene name may not climb, even to a file that exists.
        Assert.False(e.Runtime.Scenes.Exists("../scenes/First"));
    }

    [Fact]
    public void Registry_refuses_a_second_type_with_a_taken_name()
    {
        var registry = new ComponentRegistry();
        registry.Register(typeof(Settings));
        registry.Register(typeof(Settings)); // the same type again is fine
        Assert.True(registry.TryGet("RectTransform", out _)); // engine types by plain name
        // The registry goes by the plain type name, so a nested class also called Settings
        // collides although it is a different type.
        var error = Assert.Throws<InvalidOperationException>(() => registry.Register(typeof(ClashingName.Settings)));
        Assert.Contains("'Settings' is taken", error.Message);
    }
}
