/*
 * Reduces a document and its code-built counterpart to flat lists of text lines, covering object
 * paths with their active flag, module components and references, and compares the two. The
 * Describe overloads both walk depth first and must write the same lines in the same order, so a
 * change to one needs its match in the other. Because the comparison is ordered, a moved child or
 * component fails just as a missing one does.
 */
using System.Text.Json;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests;

/// <summary>
/// The scene and resource documents under content/ describe the same objects, module
/// components and references as the scenes the tests build in code.
/// </summary>
public class DocumentConsistencyTests
{
    public static TheoryData<string, string> Documents() => new()
    {
        { "scenes", SceneNames.Start }, { "scenes", SceneNames.Intermediate }, { "scenes", SceneNames.MainMenu },
        { "scenes", SceneNames.MainMenuVexa }, { "scenes", SceneNames.RecordingScene }, { "scenes", SceneNames.RecordingSceneVexa },
        { "resources", LoadingIndicator.ScreenLoading }, { "resources", LoadingIndicator.PreviewScreenLoading },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Document_matches_the_scene_built_in_code(string folder, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ModuleTestEngine.ContentDir(), folder, name + ".json")));
        var fromDocument = new List<string>();
        foreach (var root in doc.RootElement.GetProperty("objects").EnumerateArray()) Describe(root, "", fromDocument);

        // A resource loads as a single object, so it is wrapped in an array to share the loop
        // below with the scenes.
        var roots = folder == "scenes"
            ? ModuleScenes.Scenes().Build(name)
            : new[] { (SceneObject)ModuleScenes.Resources().Load(typeof(SceneObject), name) };
        var fromCode = new List<string>();
        foreach (var root in roots) Describe(root, fromCode);

        Assert.Equal(fromCode, fromDocument);
    }

    /// <summary>
    /// A JSON element does not know its parent, so the path is handed down: root "A" with child "B"
    /// gives "A", then "A/B", which has to equal SceneObject.Path.
    /// </summary>
    private static void Describe(JsonElement o, string parentPath, List<string> lines)
    {
        var path = parentPath.Length == 0 ? o.GetProperty("name").GetString()! : parentPath + "/" + o.GetProperty("name").GetString();
        // A missing "active" key counts as true.
        var active = !o.TryGetProperty("active", out var a) || a.GetBoolean();
        lines.Add($"{path} active={active}");
        if (o.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
            {
                var type = c.GetProperty("type").GetString()!;
                if (!IsModuleType(type)) continue; // engine types (images) come with the drawing layer
                lines.Add($"{path} {type}");
                // Only a setting that is itself an object with a "ref" key is listed; plain values
                // and arrays are passed over. References appear in file order, so the document
                // must follow the order ListingOrder gives.
                foreach (var p in c.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("ref", out var r))
                        lines.Add($"{path} {type}.{p.Name} -> {r.GetString()}");
            }
        if (o.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Describe(child, path, lines);
    }

    private static void Describe(SceneObject o, List<string> lines)
    {
        lines.Add($"{o.Path} active={o.ActiveSelf}");
        foreach (var c in o.Components)
        {
            if (!IsModuleType(c.GetType().Name)) continue;
            lines.Add($"{o.Path} {c.GetType().Name}");
            foreach (var m in ListingOrder.Apply(SettingMembers.Of(c.GetType())))
            {
                // A reference to a component is reported as its owner's path, since lines name
                // objects; null and other kinds of value drop out.
                var target = SettingMembers.Get(m, c) switch { SceneObject so => so, Component rc => rc.Owner, _ => null };
                if (target != null) lines.Add($"{o.Path} {c.GetType().Name}.{m.Name} -> {target.Path}");
            }
        }
        foreach (var child in o.Children) Describe(child, lines);
    }

    private static bool IsModuleType(string name) => ModuleTypes.All.Any(t => t.Name == name);
}
