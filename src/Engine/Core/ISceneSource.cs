
namespace Quirelle.Engine.Core;

/// <summary>Builds the detached root objects of a named scene (from a document, or from code in tests).</summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    /// <summary>Builds the whole scene or throws; nothing is attached until it returns.</summary>
    IReadOnlyList<SceneObject> Build(string sceneName);
}

/// <summary>Scenes built by code, for tests and small tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Func<IReadOnlyList<SceneObject>>> builders = new();

    public CodeSceneSource Add(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        builders[name] = build;
        return this;
    }

    public bool Has(string sceneName) => builders.ContainsKey(sceneName);

    public IReadOnlyList<SceneObject> Build(string sceneName) => builders[sceneName]();
}
