/*
 * Turns a scene name into a JSON file path under the resources folder, then has the runtime's
 * document loader build the objects, reading the file anew on each Build.
 */
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Documents;

namespace Quirelle.Engine.Resources;

/// <summary>Scenes as documents "scenes/NAME.json" of the resources folder.</summary>
public sealed class DocumentSceneSource : ISceneSource
{
    private readonly EngineRuntime runtime;

    public DocumentSceneSource(EngineRuntime runtime) => this.runtime = runtime;

    public bool Has(string sceneName) => FileOf(sceneName) is { } f && File.Exists(f);

    public IReadOnlyList<SceneObject> Build(string sceneName)
    {
        // Only a refused name throws here; an accepted name with no file fails in
        // File.ReadAllBytes below.
        var file = FileOf(sceneName) ?? throw new ArgumentException($"'{sceneName}' is not a scene name");
        return runtime.Documents.Load(sceneName + ".json", File.ReadAllBytes(file), runtime.Resources);
    }

    /// <summary>
    /// Null means the name is refused, so Has answers false: "a/Menu" gives null because of its
    /// slash, keeping scenes directly in one folder.
    /// </summary>
    private string? FileOf(string sceneName) =>
        sceneName.Contains('/') || !ArchivePath.IsSafe(sceneName)
            ? null
            : Path.Combine(runtime.ResourcesDir, "scenes", sceneName + ".json");
}
