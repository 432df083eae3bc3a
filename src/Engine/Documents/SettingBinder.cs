/*
 * Fills components from JSON by reflection, after the loader has built the whole object tree.
 * BindComponent looks up each key as a setting, has Convert make a value of the setting's type,
 * and assigns it. Convert is the centre: it picks a converter by target type, and the ones for
 * lists and records call it again for their items and fields. A label such as
 * "Theme.Items[2].Name" grows along that recursion, and Fail joins it to the current object path.
 * References and event targets are looked up by FindPath among the document's own roots.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;
using Quirelle.Engine.Events;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Documents;

/// <summary>
/// Turns a component's JSON settings into values of the settings' types: plain values,
/// vectors and colours, arrays and lists, nested records, references by path within the
/// document, media through the asset store and scene-event bindings. Any mismatch throws a
/// <see cref="DocumentException"/> naming the object path and the setting.
/// </summary>
internal sealed class SettingBinder
{
    private readonly string doc;
    private readonly IReadOnlyList<SceneObject> roots;
    private readonly AssetLoaders assetLoaders;
    private readonly IAssetStore? store;
    private readonly ComponentRegistry components;
    /// <summary>
    /// Set at the start of BindComponent and read by Fail. It is shared state, so a binder handles
    /// one component at a time.
    /// </summary>
    private string objectPath = "";

    public SettingBinder(string doc, IReadOnlyList<SceneObject> roots, AssetLoaders assetLoaders, IAssetStore? store, ComponentRegistry components)
    {
        this.doc = doc;
        this.roots = roots;
        this.assetLoaders = assetLoaders;
        this.store = store;
        this.components = components;
    }

    /// <summary>
    /// Applies the keys in document order. A setting the JSON leaves out keeps the value the
    /// component was created with, and a key given twice is assigned twice, so the later one stays.
    /// </summary>
    public void BindComponent(SceneObject owner, Component component, JsonElement json)
    {
        objectPath = owner.Path;
        var type = component.GetType();
        foreach (var p in json.EnumerateObject())
        {
            // The loader has already used this key to choose the class.
            if (p.Name == "type") continue;
            var label = type.Name + "." + p.Name;
            var setting = SettingMembers.FindAccessor(type, p.Name) ?? throw Fail(label, $"unknown setting '{p.Name}' of {type.Name}");
            // Converted outside the try block, so that a precise error from inside a nested value
            // is not wrapped in the message about a refused value.
            var value = Convert(p.Value, setting.Type, label);
            try { setting.Set(component, value); }
            catch (Exception e) { throw Fail(label, $"the setting refused the value: {e.Message}"); }
        }
    }

    private DocumentException Fail(string label, string problem) => new(doc, objectPath, label, problem);

    /// <summary>
    /// Tests run from specific to general and the first match decides. Nullable is unwrapped first,
    /// so int? takes null or whatever int takes. After that null is accepted for any reference
    /// type, including references, lists and events, and refused for value types. The converters
    /// below therefore do not meet a null as their top value.
    /// </summary>
    private object? Convert(JsonElement v, Type t, string label)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner)
            return v.ValueKind == JsonValueKind.Null ? null : Convert(v, inner, label);
        if (v.ValueKind == JsonValueKind.Null)
            return t.IsValueType ? throw Fail(label, $"null is not a value of type {TypeName(t)}") : null;

        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw WrongKind(label, t, v);
        // Has to come before the primitive test, because bool is a primitive too and would end up
        // in ConvertNumber.
        if (t == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw WrongKind(label, t, v) };
        if (t.IsEnum) return ConvertEnum(v, t, label);
        if (t.IsPrimitive || t == typeof(decimal)) return ConvertNumber(v, t, label);
        if (t == typeof(Vector2)) return DocumentLoader.ReadVector2(v, () => WrongKind(label, t, v));
        if (t == typeof(Vector3)) return DocumentLoader.ReadVector3(v, () => WrongKind(label, t, v));
        if (t == typeof(Vector4))
        {
            var f = DocumentLoader.ReadFloats(v, 4, () => WrongKind(label, t, v));
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (t == typeof(Quaternion))
        {
            var f = DocumentLoader.ReadFloats(v, 4, () => WrongKind(label, t, v));
            // Written as x, y, z, w and scaled to unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color)) return ConvertColor(v, label);
        if (t == typeof(SceneObject))
        {
            var o = ResolveObjectRef(v, label, out var componentName);
            return componentName == null ? o : throw Fail(label, "a reference to an object takes no 'component'");
        }
        if (typeof(Component).IsAssignableFrom(t)) return ResolveComponentRef(v, t, label);
        if (t == typeof(SceneEvent) || IsValueEvent(t)) return ConvertEvent(v, t, label);
        if (t == typeof(Animation.AnimationCurve)) return ConvertCurve(v, label);
        // Placed before arrays, lists and records, so a type that has an asset loader is read as a
        // media reference even if it would also match one of those.
        if (assetLoaders.CanLoad(t)) return LoadAsset(v, t, label);
        // One-dimensional arrays only. An int[][] works through recursion, while an int[,] falls
        // through to the error at the end.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var items = ConvertItems(v, t.GetElementType()!, label);
            var arr = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ConvertItems(v, t.GetGenericArguments()[0], label);
            // The non-generic IList lets boxed items be added without knowing the element type at
            // compile time. Convert has already given each item the type the list accepts.
            var list = (IList)Activator.CreateInstance(t, items.Count)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        // The attribute must be on the type itself, not on a base class. Abstract types and
        // interfaces are left out because Activator could not create them.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsInterface) return ConvertRecord(v, t, label);
        throw Fail(label, $"settings of type {TypeName(t)} cannot be set from a document");
    }

    /// <summary>A curve is an array of keys written as in animation clips: <c>[time, value]</c>, <c>[time, value, mode]</c> or a key object.</summary>
    private Animation.AnimationCurve ConvertCurve(JsonElement v, string label)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(label, $"a curve is an array of keys, got {Kind(v)}");
        var curve = new Animation.AnimationCurve();
        var i = 0;
        foreach (var k in v.EnumerateArray())
        {
            // Parse errors from the key reader are turned into a DocumentException here, so they
            // gain the object path and label. The index counts from 0, and an empty array gives a
            // curve without keys.
            try { curve.AddKey(Animation.AnimationJson.Key(k, "curve", $"key {i++}")); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or KeyNotFoundException or FormatException)
            { throw Fail(label, e.Message); }
        }
        return curve;
    }

    /// <summary>A <see cref="SceneEvent{T}"/> or a named event type derived from one.</summary>
    private static bool IsValueEvent(Type t)
    {
        // The walk starts at the type itself, so both SceneEvent<float> and a plain class derived
        // from it match. IsGenericType is asked first because GetGenericTypeDefinition throws on a
        // type that is not generic.
        for (var b = t; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(SceneEvent<>)) return true;
        return false;
    }

    private List<object?> ConvertItems(JsonElement v, Type element, string label)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(label, $"expected an array of {TypeName(element)}, got {Kind(v)}");
        var items = new List<object?>(v.GetArrayLength());
        var i = 0;
        foreach (var item in v.EnumerateArray()) items.Add(Convert(item, element, $"{label}[{i++}]"));
        return items;
    }

    /// <summary>
    /// Creates a record and sets the fields the JSON names; the others keep what the constructor
    /// gave them. Field values go through Convert, so records may hold lists, references or further
    /// records.
    /// </summary>
    private object ConvertRecord(JsonElement v, Type t, string label)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Fail(label, $"expected an object of the fields of {TypeName(t)}, got {Kind(v)}");
        // Structs are exempt: Activator can create one with no declared constructor, while
        // GetConstructor would return null for it.
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null)
            throw Fail(label, $"{TypeName(t)} has no parameterless constructor");
        var record = Activator.CreateInstance(t)!; // boxed for value types, so fields can be set on it
        foreach (var p in v.EnumerateObject())
        {
            var member = SettingMembers.Find(t, p.Name) ?? throw Fail($"{label}.{p.Name}", $"unknown field '{p.Name}' of {TypeName(t)}");
            var value = Convert(p.Value, SettingMembers.MemberType(member), $"{label}.{p.Name}");
            // Reflection wraps what a property setter throws in TargetInvocationException, so the
            // useful message is in the inner exception.
            try { SettingMembers.Set(member, record, value); }
            catch (TargetInvocationException e) { throw Fail($"{label}.{p.Name}", $"the field refused the value: {e.InnerException?.Message}"); }
        }
        return record;
    }

    private object ConvertNumber(JsonElement v, Type t, string label)
    {
        if (v.ValueKind != JsonValueKind.Number) throw WrongKind(label, t, v);
        // Each arm boxes exactly the target type, which assignment by reflection relies on.
        // Nothing is rounded or clamped: 1.5 for an int and 300 for a byte give null and so an
        // error. A float that overflows, such as 1e39, is caught by IsFinite. Primitives without
        // an arm, such as char, are refused.
        object? r = Type.GetTypeCode(t) switch
        {
            TypeCode.Single => v.TryGetSingle(out var x) && float.IsFinite(x) ? x : null,
            TypeCode.Double => v.TryGetDouble(out var x) ? x : null,
            TypeCode.Decimal => v.TryGetDecimal(out var x) ? x : null,
            TypeCode.Int32 => v.TryGetInt32(out var x) ? x : null,
            TypeCode.Int64 => v.TryGetInt64(out var x) ? x : null,
            TypeCode.Int16 => v.TryGetInt16(out var x) ? x : null,
            TypeCode.Byte => v.TryGetByte(out var x) ? x : null,
            TypeCode.SByte => v.TryGetSByte(out var x) ? x : null,
            TypeCode.UInt16 => v.TryGetUInt16(out var x) ? x : null,
            TypeCode.UInt32 => v.TryGetUInt32(out var x) ? x : null,
            TypeCode.UInt64 => v.TryGetUInt64(out var x) ? x : null,
            _ => null,
        };
        return r ?? throw Fail(label, $"{v.GetRawText()} is not a value of type {TypeName(t)}");
    }

    private object ConvertEnum(JsonElement v, Type t, string label)
    {
        if (v.ValueKind != JsonValueKind.String) throw Fail(label, $"expected a member name of {t.Name}, got {Kind(v)}");
        // TrimStart is there because Enum.TryParse ignores leading spaces, so " 3" must be caught
        // like "3". Enum.TryParse also reads comma-separated names, so "A, B" yields the two
        // members combined.
        var s = v.GetString()!;
        // Names only: a number in a string would slip past Enum.TryParse as any value at all.
        var numeric = s.Length > 0 && (char.IsDigit(s.TrimStart()[0]) || s.TrimStart()[0] is '-' or '+');
        if (numeric || !Enum.TryParse(t, s, ignoreCase: false, out var value))
            throw Fail(label, $"'{s}' is not a member of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        return value!;
    }

    private object ConvertColor(JsonElement v, string label)
    {
        // The leading '#' is required in addition to a successful parse.
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var c) && v.GetString()!.StartsWith('#')
                ? c : throw Fail(label, $"'{v.GetString()}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = DocumentLoader.ReadFloats(v, v.GetArrayLength(), () => WrongKind(label, typeof(Color), v));
            // Three numbers mean opaque: [1, 0, 0] becomes (1, 0, 0, 1). Arrays of another length
            // fall through to the error below.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw WrongKind(label, typeof(Color), v);
    }

    // ---- references ----

    private SceneObject? ResolveObjectRef(JsonElement v, string label, out string? componentName)
    {
        componentName = null;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            throw Fail(label, $"expected a reference {{ \"ref\": \"path\" }}, got {Kind(v)}");
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == "ref") continue;
            if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) { componentName = p.Value.GetString(); continue; }
            throw Fail(label, $"unknown key '{p.Name}' in a reference");
        }
        var path = r.GetString()!;
        return FindPath(path) ?? throw Fail(label, $"no object at path '{path}'");
    }

    /// <summary>
    /// Looks for the setting's own type on the target, or for the narrower class the reference
    /// names. The assignability check makes sure that class fits the setting. The component found
    /// may still be waiting for its own settings, since these are bound in queue order.
    /// </summary>
    private Component ResolveComponentRef(JsonElement v, Type t, string label)
    {
        var target = ResolveObjectRef(v, label, out var componentName)!;
        Type wanted = t;
        if (componentName != null)
        {
            if (!components.TryGet(componentName, out var named)) throw Fail(label, $"unknown component type '{componentName}'");
            if (!t.IsAssignableFrom(named)) throw Fail(label, $"a {componentName} is not a {TypeName(t)}");
            wanted = named;
        }
        return target.GetComponent(wanted)
            ?? throw Fail(label, $"the object at '{target.Path}' has no {componentName ?? TypeName(t)} component");
    }

    /// <summary>A path of names from a root of this document, e.g. "Canvas/Theme"; the first match at each step.</summary>
    private SceneObject? FindPath(string path)
    {
        var parts = path.Split('/');
        // An empty step makes the path invalid, so "", "/Canvas" and "Canvas//Theme" find nothing.
        if (parts.Any(string.IsNullOrEmpty) || parts.Contains("..")) return null;
        // Roots may share a name. For "Canvas/Theme" with two roots called Canvas, the second is
        // searched when the first has no Theme.
        foreach (var root in roots)
        {
            if (root.Name != parts[0]) continue;
            var found = parts.Length == 1 ? root : root.Find(string.Join('/', parts.Skip(1)));
            if (found != null) return found;
        }
        return null;
    }

    private object LoadAsset(JsonElement v, Type t, string label)
    {
        // The asset key must be the sole property, so an extra or misspelt key is an error and is
        // not silently ignored.
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("asset", out var a) || a.ValueKind != JsonValueKind.String || v.GetPropertyCount() != 1)
            throw Fail(label, $"expected a media reference {{ \"asset\": \"path\" }} to a {TypeName(t)}, got {Kind(v)}");
        var path = a.GetString()!;
        if (store == null) throw Fail(label, $"media '{path}' cannot be loaded: this document has no asset store");
        // Asked before loading, so that a wrong path and a file that fails to decode give
        // different messages.
        if (!store.Contains(path)) throw Fail(label, $"no media '{path}' in {store.StoreName}");
        try { return store.Load(t, path); }
        catch (Exception e) { throw Fail(label, $"media '{path}' could not be loaded as {TypeName(t)}: {e.Message}"); }
    }

    // ---- events ----

    private object ConvertEvent(JsonElement v, Type t, string label)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(label, $"expected an array of event bindings, got {Kind(v)}");
        var bindings = new List<EventBinding>();
        var i = 0;
        foreach (var b in v.EnumerateArray())
        {
            var bl = $"{label}[{i++}]";
            if (b.ValueKind != JsonValueKind.Object) throw Fail(bl, "expected a binding { \"target\": \"path\", \"method\": \"Name\", \"arg\": value }");
            string? targetPath = null, method = null;
            object? arg = null;
            foreach (var p in b.EnumerateObject())
            {
                switch (p.Name)
                {
                    // A target or method that is not a string fails its guard and lands in the
                    // default arm, where it is reported as unexpected.
                    case "target" when p.Value.ValueKind == JsonValueKind.String: targetPath = p.Value.GetString(); break;
                    case "method" when p.Value.ValueKind == JsonValueKind.String: method = p.Value.GetString(); break;
                    case "arg": arg = EventArgument(p.Value, bl); break;
                    default: throw Fail(bl, $"unexpected '{p.Name}' in an event binding");
                }
            }
            if (string.IsNullOrEmpty(targetPath) || string.IsNullOrEmpty(method)) throw Fail(bl, "a binding needs a 'target' path and a 'method' name");
            var target = FindPath(targetPath) ?? throw Fail(bl, $"no object at path '{targetPath}'");
            // One component with the method is enough. The binding stores the object and the
            // method name, not the component that matched.
            if (!target.Components.Any(c => MethodDispatcher.Shared.Has(c.GetType(), method)))
                throw Fail(bl, $"no component of '{targetPath}' has a method '{method}'");
            bindings.Add(new EventBinding { Target = target, Method = method, Argument = arg });
        }
        var e = Activator.CreateInstance(t)!;
        // The type is known only at run time, so the list is reached by reflection. Event types
        // therefore need a public Bindings field that their constructor fills with a list; it is
        // added to, not replaced.
        var list = (List<EventBinding>)t.GetField(nameof(SceneEvent.Bindings))!.GetValue(e)!;
        list.AddRange(bindings);
        return e;
    }

    /// <summary>
    /// The spelling decides the number's type: 5 gives an int, while 5.0 and 1e2 give floats. An
    /// integer beyond the int range, such as 3000000000, also becomes a float. Arrays and objects
    /// are refused.
    /// </summary>
    private object? EventArgument(JsonElement v, string label) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when v.TryGetInt32(out var i) && !v.GetRawText().Contains('.') && !v.GetRawText().Contains('e', StringComparison.OrdinalIgnoreCase) => i,
        JsonValueKind.Number => v.GetSingle(),
        _ => throw Fail(label, "an event argument is a string, a number or a bool"),
    };

    // ---- messages ----

    private DocumentException WrongKind(string label, Type t, JsonElement v) =>
        Fail(label, $"expected {Expected(t)}, got {Kind(v)}");

    /// <summary>
    /// The last arm words any type not listed as a number, so a new caller of WrongKind with
    /// another kind of type needs its own arm.
    /// </summary>
    private static string Expected(Type t) => t switch
    {
        _ when t == typeof(string) => "a string",
        _ when t == typeof(bool) => "true or false",
        _ when t == typeof(Vector2) => "[x, y]",
        _ when t == typeof(Vector3) => "[x, y, z]",
        _ when t == typeof(Vector4) => "[x, y, z, w]",
        _ when t == typeof(Quaternion) => "[x, y, z, w]",
        _ when t == typeof(Color) => "a colour [r, g, b, a] or \"#RRGGBBAA\"",
        _ => "a number of type " + TypeName(t),
    };

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Keeps a long string from flooding the message: 41 characters become the first 40 plus three
    /// dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Cuts the arity mark off generic names and spells out the arguments recursively, so a list of
    /// int reads List&lt;Int32&gt;.
    /// </summary>
    internal static string TypeName(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name;
}
