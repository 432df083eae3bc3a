/*
 * Serves engine resources from code instead of files: tests register builders and media by name,
 * and Load hands them out. A template is built on its first load and then kept, so every caller
 * gets the same object and shares any change made to it.
 */
using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Tests;

/// <summary>Engine resources built in code: detached templates by name, each built once, and media such as songs.</summary>
public sealed class CodeResourceStore : IAssetStore
{
    private readonly Dictionary<string, Func<SceneObject>> builders = new();
    private readonly Dictionary<string, SceneObject> loaded = new();
    private readonly Dictionary<string, object> media = new();

    public string StoreName => "resources";

    public CodeResourceStore Add(string name, Func<SceneObject> build)
    {
        builders[name] = build;
        return this;
    }

    public CodeResourceStore AddMedia(string name, object asset)
    {
        media[name] = asset;
        return this;
    }

    /// <summary>
    /// Looks at names only; Load can still throw if the type asked for does not fit.
    /// </summary>
    public bool Contains(string path) => builders.ContainsKey(path) || media.ContainsKey(path);

    public object Load(Type assetType, string path)
    {
        // Media comes first, but only if its type fits; otherwise the name is tried as a template.
        if (media.TryGetValue(path, out var asset) && assetType.IsInstanceOfType(asset)) return asset;
        if (assetType != typeof(SceneObject)) throw new InvalidOperationException($"{path}: not a {assetType.Name}");
        if (!loaded.TryGetValue(path, out var template))
        {
            if (!builders.TryGetValue(path, out var build)) throw new InvalidOperationException($"no resource '{path}'");
            loaded[path] = template = build();
        }
        return template;
    }
}
