using Quirelle.Engine.Core;

namespace Quirelle.Engine.Bundles;

/// <summary>Opens a bundle source folder (a theme's) the way its built archive opens: packed in memory, checked, then loaded.</summary>
public static class SourceBundles
{
    public static Bundle Open(EngineRuntime runtime, string sourceDir) =>
        Bundle.OpenBytes(runtime, Path.GetFileName(Path.TrimEndingDirectorySeparator(sourceDir)), BundleBuilder.Pack(sourceDir), runtime.Bundles.Limits);

    /// <summary>The named template of a source folder (the manifest's first object when no name is given), detached.</summary>
    public static SceneObject LoadTemplate(EngineRuntime runtime, string sourceDir, string? template = null)
    {
        var bundle = Open(runtime, sourceDir);
        var name = template ?? bundle.ObjectNames.FirstOrDefault() ?? throw new BundleException($"{sourceDir}: the manifest offers no object");
        return bundle.LoadObject(name) ?? throw new BundleException($"{sourceDir}: no object '{name}' in the manifest");
    }
}
