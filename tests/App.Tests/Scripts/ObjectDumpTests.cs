/*
 * Checks the JSON that ObjectDump.Dump gives for one scene object: its name, path, active flag,
 * child names and components, with settings and readable properties side by side. The nested types
 * are the sample data: Holder covers references and plain values, TwinPart and TwinRecord the
 * order of members, Buffers what has to stay out. Each test builds objects in a TestRuntime, dumps
 * one, parses the text and picks a component by its type name. Many checks compare raw text, so
 * spacing, number format and member order count too.
 */
using System.Numerics;
using System.Text.Json;
using Quirelle.App.Scripts;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Color = Quirelle.Engine.Mathematics.Color;

namespace Quirelle.Host.Tests.Scripts;

public class ObjectDumpTests
{
    public enum Kind { Slide, Card }

    /// <summary>
    /// A bare asset with nothing but a name, which is what the dump has to print for it. Inside
    /// this class it hides the engine's own Sprite.
    /// </summary>
    private sealed class Sprite(string name) : IAsset
    {
        public string Name { get; } = name;
    }

    /// <summary>
    /// A plain record, neither component nor asset, so it prints as a nested object with its
    /// fields, not as a name.
    /// </summary>
    [Serializable]
    public sealed class Pair
    {
        public string Label = "a";
        public Vector2 At = new(1, 2);
    }

    /// <summary>
    /// The first test sets Target, Other, Gone, Picture, Slots and Pictures; the other members keep
    /// their initial values, which the expected JSON repeats. A changed default here needs the
    /// matching assert changed too.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Other;
        public SceneObject? Empty = null;
        public SceneObject? Gone;
        public Sprite? Picture;
        public List<SceneObject?> Slots = new();
        public Sprite[] Pictures = [];
        public Kind Type = Kind.Card;
        public Color Tint = new(1, 0.5f, 0, 1);
        public Vector3 Offset = new(1, 2, 3);
        public float Level = 0.25f;
        public Pair Record = new();
        public string Note { get; set; } = "n";
        /// <summary>
        /// Private, so the dump must not show it.
        /// </summary>
        private string secret = "not a setting";
        public string Secret() => secret;
    }

    [Serializable]
    public class SharedRecord
    {
        public string a = "";
        public string z = "";
    }

    [Serializable]
    public sealed class TwinRecord : SharedRecord
    {
        /// <summary>
        /// Puts m straight after a, although a and z both come from the base class: the expected
        /// order is a, m, z.
        /// </summary>
        [ListedAfter(nameof(a))] public string m = "";
    }

    private abstract class SharedPart : Component
    {
        public int First = 1;
        public int Last = 3;
    }

    private sealed class TwinPart : SharedPart
    {
        /// <summary>
        /// The same mark on a component: Middle belongs between the inherited First and Last, while
        /// the unmarked Record comes after them.
        /// </summary>
        [ListedAfter(nameof(First))] public int Middle = 2;
        public TwinRecord Record = new();
    }

    /// <summary>
    /// Curve and Samples are both float arrays, yet just Curve is expected in the dump: it is a
    /// field, Samples a read-only property. Counts holds two numbers and is still left out, so size
    /// alone does not decide.
    /// </summary>
    private sealed class Buffers : Component
    {
        public float[] Curve = [0.5f, 1];                       // a setting: printed, whatever its type
        public float[] Samples => new float[44100];
        public byte[] Pixels { get; } = new byte[4096];
        public IReadOnlyList<int> Counts { get; } = [1, 2];
        public Matrix4x4 Matrix => Matrix4x4.Identity;
        public Func<int>? Callback => null;
        public string Status => "ready";
        public int Broken => throw new InvalidOperationException("not in this state");
        public Buffers Self => this;                            // a cycle prints as a name
    }

    /// <summary>
    /// Single throws when the object has no component of that type or has two, so a wrong set-up
    /// stops here. The type is the short name, without the enclosing class: Holder, not
    /// ObjectDumpTests.Holder.
    /// </summary>
    private static JsonElement Component(JsonElement dump, string type) =>
        dump.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type);

    [Fact]
    public void References_print_as_names_and_empty_or_destroyed_ones_as_null()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var root = rt.CreateObject("Root");
        var slot = rt.CreateObject("Slot0", root);
        var gone = rt.CreateObject("Gone", root);
        var holder = root.AddComponent<Holder>();
        var other = slot.AddComponent<Holder>();
        holder.Target = slot;
        holder.Other = other;
        holder.Gone = gone;
        holder.Picture = new Sprite("photo1");
        holder.Slots = [slot, null, gone];
        holder.Pictures = [new Sprite("a"), new Sprite("b")];
        // Destroyed after the references are set, and dumped one step later: Gone and the third
        // slot still hold the object, but must print as null, and it must be missing from the
        // children.
        rt.Destroy(gone);
        rt.Step();

        var dump = JsonDocument.Parse(ObjectDump.Dump(root)).RootElement;
        Assert.Equal("Root", dump.GetProperty("name").GetString());
        Assert.Equal("Root", dump.GetProperty("path").GetString());
        Assert.True(dump.GetProperty("active").GetBoolean());
        Assert.Equal(["Slot0"], dump.GetProperty("children").EnumerateArray().Select(c => c.GetString()));
        var h = Component(dump, "Holder");
        Assert.Equal("Slot0", h.GetProperty("Target").GetString());
        Assert.Equal("Slot0", h.GetProperty("Other").GetString());            // a component prints as its object's name
        Assert.Equal(JsonValueKind.Null, h.GetProperty("Empty").ValueKind);
        Assert.Equal(JsonValueKind.Null, h.GetProperty("Gone").ValueKind);
        Assert.Equal("photo1", h.GetProperty("Picture").GetString());
        // Empty and destroyed entries keep their places: three slots go in and three values come
        // out, so an index in the dump is still the index in the list.
        Assert.Equal("[\"Slot0\",null,null]", h.GetProperty("Slots").GetRawText());
        Assert.Equal("[\"a\",\"b\"]", h.GetProperty("Pictures").GetRawText());
        Assert.Equal("Card", h.GetProperty("Type").GetString());
        Assert.Equal("[1,0.5,0,1]", h.GetProperty("Tint").GetRawText());
        Assert.Equal("[1,2,3]", h.GetProperty("Offset").GetRawText());
        Assert.Equal(0.25, h.GetProperty("Level").GetDouble());
        Assert.Equal("{\"Label\":\"a\",\"At\":[1,2]}", h.GetProperty("Record").GetRawText());
        Assert.Equal("n", h.GetProperty("Note").GetString());
        Assert.False(h.TryGetProperty("secret", out _));
        Assert.False(h.TryGetProperty("LastRuntime", out _)); // the component's wiring is not its state
        Assert.Equal("[0,0,0]", Component(dump, "Transform").GetProperty("LocalPosition").GetRawText());
    }

    [Fact]
    public void A_twin_lists_its_own_fields_where_it_marks_them_between_the_shared_ones()
    {
        using var t = new TestRuntime();
        var obj = t.Runtime.CreateObject("Twin");
        obj.AddComponent<TwinPart>();

        var part = Component(JsonDocument.Parse(ObjectDump.Dump(obj)).RootElement, "TwinPart");
        // Compares the names in order, not as a set: type first, then the inherited Enabled, then
        // the part's own settings.
        Assert.Equal(["type", "Enabled", "First", "Middle", "Last", "Record"], part.EnumerateObject().Select(p => p.Name));
        Assert.Equal("{\"a\":\"\",\"m\":\"\",\"z\":\"\"}", part.GetProperty("Record").GetRawText());
    }

    [Fact]
    public void A_destroyed_component_reference_prints_as_null()
    {
        using var t = new TestRuntime();
        var a = t.Runtime.CreateObject("A").AddComponent<Holder>();
        var b = t.Runtime.CreateObject("B").AddComponent<Holder>();
        a.Other = b;
        // Destroys just the component. Its object B lives on, so the null shows that the dump
        // looks at the component's state and does not simply print the owner's name.
        t.Runtime.Destroy(b);
        t.Runtime.Step();
        Assert.Equal(JsonValueKind.Null, Component(JsonDocument.Parse(ObjectDump.Dump(a.Owner)).RootElement, "Holder").GetProperty("Other").ValueKind);
    }

    [Fact]
    public void Readable_state_prints_beside_the_settings()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var canvas = rt.CreateObject("Canvas", null, rectTransform: true);
        var cell = rt.CreateObject("Cell", canvas, rectTransform: true);
        cell.RectTransform!.SizeDelta = new Vector2(340, 547);
        cell.RectTransform.AnchoredPosition = new Vector2(-175, 622);
        var texture = new Texture2D(2, 2) { Name = "theme1" };
        // The full name is needed because Sprite alone means the nested test asset here. The
        // sprite is given no name of its own, yet has to print as theme1, the name of its texture.
        cell.AddComponent<Image>().Sprite = Quirelle.Engine.Rendering.Sprite.Create(texture);
        var label = rt.CreateObject("Text", cell, rectTransform: true).AddComponent<Text>();
        label.Content = "<b>Love</b> songs";
        rt.AddSystem(new AudioMixer { OutputSampleRate = 48000 });
        var source = rt.CreateObject("Song").AddComponent<AudioSource>();
        // At 48000 samples a second this lasts at least five seconds, even if the count covers
        // both channels together, so the song is still playing after the 30 steps below.
        source.Clip = AudioClip.Create("demo-song", 48000 * 10, 2, 48000, false);
        source.Play();
        for (var i = 0; i < 30; i++) rt.Step();

        var rect = Component(JsonDocument.Parse(ObjectDump.Dump(cell)).RootElement, "RectTransform");
        // Size is not set above: with the anchors left as created, it comes out equal to
        // SizeDelta.
        Assert.Equal("[340,547]", rect.GetProperty("Size").GetRawText());
        Assert.Equal("[-175,622]", rect.GetProperty("AnchoredPosition").GetRawText());
        var image = Component(JsonDocument.Parse(ObjectDump.Dump(cell)).RootElement, "Image");
        Assert.Equal("theme1", image.GetProperty("Sprite").GetString());
        Assert.Equal("theme1", image.GetProperty("Texture").GetString());
        var text = Component(JsonDocument.Parse(ObjectDump.Dump(label.Owner)).RootElement, "Text");
        // The tags of Content are gone here: ShownText is the text as the user sees it.
        Assert.Equal("Love songs", text.GetProperty("ShownText").GetString());
        var audio = Component(JsonDocument.Parse(ObjectDump.Dump(source.Owner)).RootElement, "AudioSource");
        Assert.True(audio.GetProperty("IsPlaying").GetBoolean());
        // 30 steps make half a second, so a step is a sixtieth; the 2 compares to two decimals.
        Assert.Equal(0.5, audio.GetProperty("Time").GetDouble(), 2);
    }

    [Fact]
    public void Huge_throwing_and_unprintable_members_are_left_out_and_the_line_is_stable()
    {
        using var t = new TestRuntime();
        var b = t.Runtime.CreateObject("B").AddComponent<Buffers>();
        // Broken throws when read, and the dump must still come back whole.
        var line = ObjectDump.Dump(b.Owner);
        var dump = Component(JsonDocument.Parse(line).RootElement, "Buffers");
        Assert.Equal("[0.5,1]", dump.GetProperty("Curve").GetRawText());
        Assert.Equal("ready", dump.GetProperty("Status").GetString());
        Assert.Equal("B", dump.GetProperty("Self").GetString());
        foreach (var name in new[] { "Samples", "Pixels", "Counts", "Matrix", "Callback", "Broken" })
            Assert.False(dump.TryGetProperty(name, out _), name);
        // A second dump of the unchanged object must match character for character, so that two
        // dumps can be compared as text.
        Assert.Equal(line, ObjectDump.Dump(b.Owner));
    }
}
