
namespace Quirelle.Engine.Core;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, EngineRuntime? runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }

    public EngineRuntime? Runtime { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal int IndexOfRoot(SceneObject o) => RootList.IndexOf(o);

    /// <summary>Adds a root object (detached until now) and brings it to life.</summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null);
        if (obj.Scene != null) obj.Scene.RootList.Remove(obj);
        RootList.Add(obj);
        obj.RecomputeActiveRaw();
        obj.MoveToScene(this);
    }

    public override string ToString() => Name;
}
