/*
 * Checks the JSON that ObjectDump.Dump returns for a scene object and its components. Holder
 * carries members of the kinds under test: references, lists, an enum, vectors, a nested record
 * and a private field. Each test fills it inside a TestRuntime, dumps the owning object and picks
 * the Holder entry out by its type name. Where something is destroyed, Step runs between Destroy
 * and the dump.
 */
using System.Numerics;
using System.Text.Json;
using Quirelle.App.Scripts;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;
using Color = Quirelle.Engine.Mathematics.Color;

namespace Quirelle.Host.Tests.Scripts;

public class ObjectDumpTests
{
    public enum Kind { Slide, Card }

    private sealed class Sprite(string name) : IAsset
    {
        public string Name { get; } = name;
    }

    /// <summary>
    /// Neither a scene object, component nor asset, so it is expected as a nested object of its
    /// fields and not as a name.
    /// </summary>
    [Serializable]
    public sealed class Pair
    {
        public string Label = "a";
        public Vector2 At = new(1, 2);
    }

    /// <summary>
    /// The tests leave Type, Tint, Offset, Level, Record and Note at these initial values, and the
    /// assertions repeat them, so change both together.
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
        private string secret = "not a setting";
        public string Secret() => secret;
    }

    /// <summary>
    /// Single throws when the type is missing or listed twice. Slot0's own Holder does not clash
    /// with Root's, because children appear in the dump as names only.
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
        // The test leaves Gone and the third slot pointing at the destroyed object, so null is
        // expected for a reference that was set, unlike Empty, which never was.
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
        // Empty and destroyed entries keep their places as null, so the list still has three
        // items.
        Assert.Equal("[\"Slot0\",null,null]", h.GetProperty("Slots").GetRawText());
        Assert.Equal("[\"a\",\"b\"]", h.GetProperty("Pictures").GetRawText());
        Assert.Equal("Card", h.GetProperty("Type").GetString());
        // Raw text is compared, so whole floats must print without a decimal point and items
        // without spaces.
        Assert.Equal("[1,0.5,0,1]", h.GetProperty("Tint").GetRawText());
        Assert.Equal("[1,2,3]", h.GetProperty("Offset").GetRawText());
        Assert.Equal(0.25, h.GetProperty("Level").GetDouble());
        Assert.Equal("{\"Label\":\"a\",\"At\":[1,2]}", h.GetProperty("Record").GetRawText());
        Assert.Equal("n", h.GetProperty("Note").GetString());
        Assert.False(h.TryGetProperty("secret", out _));
        Assert.Equal("[0,0,0]", Component(dump, "Transform").GetProperty("LocalPosition").GetRawText());
    }

    [Fact]
    public void A_destroyed_component_reference_prints_as_null()
    {
        using var t = new TestRuntime();
        var a = t.Runtime.CreateObject("A").AddComponent<Holder>();
        var b = t.Runtime.CreateObject("B").AddComponent<Holder>();
        a.Other = b;
        t.Runtime.Destroy(b);
        t.Runtime.Step();
        // Only the component is passed to Destroy, not its object B, so this covers a reference
        // dying separately from its owner.
        Assert.Equal(JsonValueKind.Null, Component(JsonDocument.Parse(ObjectDump.Dump(a.Owner)).RootElement, "Holder").GetProperty("Other").ValueKind);
    }
}
