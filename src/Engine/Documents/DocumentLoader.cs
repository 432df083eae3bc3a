/*
 * Turns JSON text into a tree of scene objects in two passes. Both Load overloads and LoadTemplate
 * end in Build, which checks the top-level keys, has BuildObject create the objects and components
 * recursively, then hands the queued component JSON to one SettingBinder. That queue, pending,
 * links the passes by pairing each new component with the JSON element that holds its settings.
 * The binder also calls ReadVector2, ReadVector3 and ReadFloats, so a change in what they accept
 * affects component settings as well as transforms.
 */
using System.Numerics;
using System.Text.Json;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Documents;

/// <summary>
/// Reads a document (see docs/document-format.md) into detached objects. The whole tree is
/// built and every setting checked before the caller gets anything, so a broken document
/// throws one <see cref="DocumentException"/> and leaves no object behind in any scene.
/// Only registered component types are created; nothing in a document is ever run.
/// </summary>
public sealed class DocumentLoader
{
    public const int Format = 1;

    private static readonly HashSet<string> DocumentKeys = new() { "format", "objects" };
    private static readonly HashSet<string> ObjectKeys = new()
        { "name", "active", "rect", "position", "rotation", "scale", "survive", "components", "children" };
    private static readonly HashSet<string> RectKeys = new() { "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta" };

    /// <summary>
    /// Each level of children takes two levels of JSON depth, the array and the object in it: a
    /// root object sits at depth 3, its child at 5. MaxDepth therefore also bounds how deep
    /// BuildObject recurses, and deeper text fails in Parse as not valid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        MaxDepth = 512, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    };

    private readonly ComponentRegistry components;
    private readonly AssetLoaders assetLoaders;

    public DocumentLoader(ComponentRegistry components, AssetLoaders assetLoaders)
    {
        this.components = components;
        this.assetLoaders = assetLoaders;
    }

    /// <summary>The root objects of a document, detached. <paramref name="store"/> serves its media references.</summary>
    public IReadOnlyList<SceneObject> Load(string documentName, ReadOnlyMemory<byte> utf8Json, IAssetStore? store)
    {
        // The JSON reader checks the text's encoding only where a string is read, deep in the build.
        if (!System.Text.Unicode.Utf8.IsValid(utf8Json.Span)) throw new DocumentException(documentName, null, null, "not valid JSON: the text is not UTF-8");
        JsonDocument json;
        try { json = JsonDocument.Parse(utf8Json, JsonOptions); }
        catch (JsonException e) { throw new DocumentException(documentName, null, null, $"not valid JSON: {e.Message}", e); }
        // The elements queued during the build read from this JsonDocument's memory, so both
        // passes must finish before it is disposed.
        using (json) return Build(documentName, json.RootElement, store);
    }

    public IReadOnlyList<SceneObject> Load(string documentName, string json, IAssetStore? store) =>
        Load(documentName, System.Text.Encoding.UTF8.GetBytes(json), store);

    /// <summary>A template document: exactly one root, returned detached.</summary>
    public SceneObject LoadTemplate(string documentName, ReadOnlyMemory<byte> utf8Json, IAssetStore? store)
    {
        // The count is checked after a full load, so a bad setting is reported before a wrong
        // number of roots. An empty objects array loads as an empty list and is refused here.
        var roots = Load(documentName, utf8Json, store);
        if (roots.Count != 1)
            throw new DocumentException(documentName, null, null, $"a template has exactly one root object, this one has {roots.Count}");
        return roots[0];
    }

    private IReadOnlyList<SceneObject> Build(string doc, JsonElement root, IAssetStore? store)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new DocumentException(doc, null, null, "a document is a JSON object");
        foreach (var p in root.EnumerateObject())
            if (!DocumentKeys.Contains(p.Name)) throw new DocumentException(doc, null, null, $"unknown key '{p.Name}'");
        // A missing format is accepted. A present one must be written as the integer itself: 1
        // passes, while "1", 1.0 and 2 are refused.
        if (root.TryGetProperty("format", out var format) && !(format.ValueKind == JsonValueKind.Number && format.TryGetInt32(out var f) && f == Format))
            throw new DocumentException(doc, null, null, $"unsupported format {format.GetRawText()} (this engine reads format {Format})");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new DocumentException(doc, null, null, "'objects' must be an array of root objects");

        // Pass one: the object tree and its components. Pass two (after the whole tree exists,
        // so references may point anywhere in it): the settings.
        var roots = new List<SceneObject>();
        // Filled parent first: an object queues its components before it descends into its
        // children, and the settings are bound in that same order.
        var pending = new List<(SceneObject Owner, Component Component, JsonElement Json)>();
        foreach (var o in objects.EnumerateArray()) roots.Add(BuildObject(doc, o, null, pending));

        var binder = new SettingBinder(doc, roots, assetLoaders, store, components);
        foreach (var (owner, component, element) in pending) binder.BindComponent(owner, component, element);
        // Runs last, when the active flags set in pass one and the settings bound in pass two are
        // all in place.
        foreach (var r in roots) r.RecomputeActiveRaw();
        return roots;
    }

    /// <summary>
    /// Builds one object with its components and, by recursion, its children. Settings are not read
    /// here but left in pending. A failure at any depth throws out of the whole build, and the
    /// partial tree is reachable from nothing but Build's local lists.
    /// </summary>
    private SceneObject BuildObject(string doc, JsonElement e, SceneObject? parent, List<(SceneObject, Component, JsonElement)> pending)
    {
        // An entry without a usable name is reported under its parent with a question mark, such
        // as "Canvas/?", or just "?" for a root.
        var where = parent == null ? "" : parent.Path + "/";
        if (e.ValueKind != JsonValueKind.Object) throw new DocumentException(doc, where + "?", null, "an object entry must be a JSON object");
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            throw new DocumentException(doc, where + "?", null, "every object needs a non-empty 'name'");
        var name = nameEl.GetString()!;
        // SettingBinder.FindPath splits references at '/', so a name containing one could not be
        // addressed.
        if (name.Contains('/')) throw new DocumentException(doc, where + name, null, "an object name may not contain '/'");

        // A null rect counts as no rect at all. Any other value makes a rectangle object, and a
        // value that is not a JSON object is refused further down.
        var obj = new SceneObject(name, e.TryGetProperty("rect", out var rect) && rect.ValueKind != JsonValueKind.Null);
        // Attaching comes before the path is read, so that errors from here on name the full path
        // from the root. It is also what puts a child in the tree: the recursive call's return
        // value is ignored.
        if (parent != null) parent.AttachChildRaw(obj);
        var path = obj.Path;
        DocumentException Fail(string key, string problem) => new(doc, path, key, problem);

        foreach (var p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw Fail(p.Name, $"unknown key '{p.Name}'");

        if (e.TryGetProperty("active", out var active)) obj.SetActiveRaw(ReadBool(active, () => Fail("active", "expected true or false")));
        // A child may say false; true on a child is an error.
        if (e.TryGetProperty("survive", out var survive) && ReadBool(survive, () => Fail("survive", "expected true or false")))
        {
            if (parent != null) throw Fail("survive", "only root objects can survive scene loads");
            obj.SurvivesSceneLoad = true;
        }

        var t = obj.Transform;
        // Stays null when the key is absent, so the rectangle code below can tell a missing
        // position from one of zeros.
        Vector3? position = null;
        if (e.TryGetProperty("position", out var pos)) t.LocalPosition = (position = ReadVector3(pos, () => Fail("position", "expected [x, y, z]"))).Value;
        if (e.TryGetProperty("rotation", out var rot)) t.LocalEulerAngles = ReadVector3(rot, () => Fail("rotation", "expected Euler degrees [x, y, z]"));
        if (e.TryGetProperty("scale", out var scale)) t.LocalScale = ReadVector3(scale, () => Fail("scale", "expected [x, y, z]"));
        if (obj.RectTransform is { } rt)
        {
            if (rect.ValueKind != JsonValueKind.Object) throw Fail("rect", "expected an object of anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta");
            // Held back until the loop ends, because the keys may come in any order and the
            // anchors have to be set before AnchorReference is read.
            Vector2? anchored = null;
            foreach (var p in rect.EnumerateObject())
            {
                if (!RectKeys.Contains(p.Name)) throw Fail("rect." + p.Name, $"unknown key '{p.Name}'");
                var v = ReadVector2(p.Value, () => Fail("rect." + p.Name, "expected [x, y]"));
                switch (p.Name)
                {
                    case "anchorMin": rt.AnchorMin = v; break;
                    case "anchorMax": rt.AnchorMax = v; break;
                    case "pivot": rt.Pivot = v; break;
                    case "sizeDelta": rt.SizeDelta = v; break;
                    case "anchoredPosition": anchored = v; break;
                }
            }
            // A rectangle's x and y come from its anchored position (or the position's x and y);
            // its local position is derived from the anchors, so only z is set through it.
            var ap = anchored ?? (position is { } lp ? new Vector2(lp.X, lp.Y) : rt.AnchoredPosition);
            // With position [10, 20, 5] and no anchoredPosition, the anchored position becomes
            // (10, 20) and z is 5. With anchoredPosition [1, 2] added, it becomes (1, 2) and z
            // stays 5. Without a position z is 0.
            rt.LocalPosition = new Vector3(rt.AnchorReference + ap, position?.Z ?? 0);
            rt.AnchoredPosition = ap;
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail("components", "expected an array");
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                    throw Fail("components", "every component needs a 'type' naming its class");
                var typeName = typeEl.GetString()!;
                if (!components.TryGet(typeName, out var type)) throw Fail(typeName, $"unknown component type '{typeName}'");
                // Refused even when the class is registered, since the object already has the
                // transform that was filled in above.
                if (typeof(Transform).IsAssignableFrom(type))
                    throw Fail(typeName, "the transform is set by the object's position, rotation, scale and rect keys");
                var component = Cloner.NewComponent(type);
                obj.AddComponent(component);
                pending.Add((obj, component, c));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail("children", "expected an array");
            foreach (var c in children.EnumerateArray()) BuildObject(doc, c, obj, pending);
        }
        return obj;
    }

    private static bool ReadBool(JsonElement e, Func<Exception> fail) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw fail(),
    };

    internal static Vector2 ReadVector2(JsonElement e, Func<Exception> fail)
    {
        var v = ReadFloats(e, 2, fail);
        return new Vector2(v[0], v[1]);
    }

    internal static Vector3 ReadVector3(JsonElement e, Func<Exception> fail)
    {
        var v = ReadFloats(e, 3, fail);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Reads an array of exactly count numbers; a shorter or longer one fails, as does any item
    /// that is not a number. The caller's delegate builds the exception, so the message carries the
    /// caller's own path and label.
    /// </summary>
    internal static float[] ReadFloats(JsonElement e, int count, Func<Exception> fail)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw fail();
        var result = new float[count];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw fail();
            result[i++] = x.GetSingle();
        }
        return result;
    }
}
