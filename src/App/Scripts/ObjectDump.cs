using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;
using Quirelle.Engine.Events;
using Quirelle.Engine.Platform;
using Color = Quirelle.Engine.Mathematics.Color;

namespace Quirelle.App.Scripts;

/// <summary>
/// The one-line JSON form of a scene object for <c>dump</c>: name, path, its own active flag,
/// child names and every component with its settings and readable public state
/// (<see cref="DumpMembers"/>); nested records print their settings. Vectors,
/// quaternions and colours print as arrays, enumerations by member name, lists as arrays,
/// records as objects; a reference to an object, component or asset prints as that name, and
/// as null when it is empty or destroyed.
/// </summary>
public static class ObjectDump
{
    // Texts read as they were written: letters of any script and emoji stay, only JSON's own escapes are made.
    private static readonly JsonWriterOptions ReadableJson = new() { Encoder = ReadableJsonEncoder.Instance };

    private const int MaxDepth = 6;

    public static string Dump(SceneObject obj)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, ReadableJson))
        {
            w.WriteStartObject();
            w.WriteString("name", obj.Name);
            w.WriteString("path", ScenePath.Of(obj));
            w.WriteBoolean("active", obj.ActiveSelf);
            w.WriteStartArray("children");
            foreach (var c in obj.Children) w.WriteStringValue(c.Name);
            w.WriteEndArray();
            w.WriteStartArray("components");
            foreach (var component in obj.Components)
            {
                if (component.IsDestroyed) continue;
                w.WriteStartObject();
                w.WriteString("type", component.GetType().Name);
                foreach (var m in DumpMembers.Of(component.GetType()))
                {
                    if (!TryGet(m, component, out var value)) continue;
                    w.WritePropertyName(m.Name);
                    WriteValue(w, value, 0);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>One value as JSON, with the same naming rules (for fields that hold no object).</summary>
    public static string Value(object? value)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, ReadableJson)) WriteValue(w, value, 0);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The objects a setting refers to: one for a reference, each for a list; null entries for empty ones.</summary>
    public static IReadOnlyList<object?> Follow(object? value) => value switch
    {
        string => [value],
        IEnumerable list when value is not IAsset => list.Cast<object?>().ToList(),
        _ => [value],
    };

    public static SceneObject? AsObject(object? value) => value switch
    {
        SceneObject { IsDestroyed: false } o => o,
        Component { IsDestroyed: false } c => c.Owner,
        _ => null,
    };

    private static bool TryGet(MemberInfo m, object target, out object? value)
    {
        try
        {
            value = SettingMembers.Get(m, target);
            return true;
        }
        catch (Exception)
        {
            // A property that throws in this state says nothing useful; leave it out.
            value = null;
            return false;
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case float f: WriteNumber(w, f); return;
            case double d: WriteNumber(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case int or long or short or byte or sbyte or uint or ushort:
                w.WriteNumberValue(Convert.ToInt64(value)); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v: Floats(w, v.X, v.Y); return;
            case Vector3 v: Floats(w, v.X, v.Y, v.Z); return;
            case Vector4 v: Floats(w, v.X, v.Y, v.Z, v.W); return;
            case Quaternion q: Floats(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: Floats(w, c.R, c.G, c.B, c.A); return;
            case SceneObject o: NameOrNull(w, o.IsDestroyed ? null : o.Name); return;
            case Component c: NameOrNull(w, c.IsDestroyed || c.Owner is not { IsDestroyed: false } ? null : c.Owner.Name); return;
            case IAsset a: NameOrNull(w, a.Name); return;
            case SceneEvent ev: WriteEvent(w, ev); return;
            case Delegate: w.WriteNullValue(); return;
        }
        if (depth >= MaxDepth) { w.WriteStringValue(value.ToString()); return; }
        if (value is IDictionary dict)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry e in dict)
            {
                w.WritePropertyName(Convert.ToString(e.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                WriteValue(w, e.Value, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (value is IEnumerable list)
        {
            w.WriteStartArray();
            foreach (var item in list) WriteValue(w, item, depth + 1);
            w.WriteEndArray();
            return;
        }
        var type = value.GetType();
        if (type.IsDefined(typeof(SerializableAttribute), false) || type.IsValueType)
        {
            // A nested record: its public fields and properties, by name, in listing order.
            w.WriteStartObject();
            foreach (var m in ListingOrder.Apply(SettingMembers.Of(type)))
            {
                if (!TryGet(m, value, out var v)) continue;
                w.WritePropertyName(m.Name);
                WriteValue(w, v, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        w.WriteStringValue(value.ToString());
    }

    private static void WriteEvent(Utf8JsonWriter w, SceneEvent ev)
    {
        w.WriteStartArray();
        foreach (var b in ev.Bindings)
        {
            w.WriteStartObject();
            w.WritePropertyName("target");
            WriteValue(w, b.Target, 1);
            w.WriteString("method", b.Method);
            w.WritePropertyName("arg");
            WriteValue(w, b.Argument, 1);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void NameOrNull(Utf8JsonWriter w, string? name)
    {
        if (name == null) w.WriteNullValue();
        else w.WriteStringValue(name);
    }

    private static void Floats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteNumber(w, v);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinity; they print as strings so the line stays valid JSON.
    private static void WriteNumber(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteNumber(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
