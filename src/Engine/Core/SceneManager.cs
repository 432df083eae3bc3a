using Quirelle.Engine.Tasks;

namespace Quirelle.Engine.Core;

/// <summary>
/// Named scenes. A load asked for during a frame happens at the start of the next frame:
/// the new scene is built completely (a broken document leaves the old scene untouched),
/// the old scene's objects are destroyed except those marked to survive, the new objects
/// come to life and the operation reports done.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime runtime;
    private readonly List<ISceneSource> sources = new();
    private readonly Queue<(string Name, SceneLoadOperation Op)> pending = new();

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Active = new Scene("Untitled", runtime);
        Survivors = new Scene("KeepAcrossLoads", runtime);
    }

    public Scene Active { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Loaded scenes in search order: the active scene, then the survivors.</summary>
    public IEnumerable<Scene> Loaded { get { yield return Active; yield return Survivors; } }

    /// <summary>Raised after a scene has finished loading.</summary>
    public event Action<Scene>? SceneLoaded;

    public void AddSource(ISceneSource source) => sources.Insert(0, source);

    public bool Exists(string name) => sources.Any(s => s.Has(name));

    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        pending.Enqueue((name, op));
        return op;
    }

    /// <summary>Loads at once (the first scene at start-up, tests).</summary>
    public Scene Load(string name)
    {
        var op = new SceneLoadOperation(name);
        Switch(name, op);
        if (op.Error != null) throw new InvalidOperationException(op.Error);
        return Active;
    }

    /// <summary>Makes an empty scene of that name active (tests and tools).</summary>
    public Scene NewScene(string name)
    {
        var old = Active;
        Active = new Scene(name, runtime);
        foreach (var root in old.Roots.ToArray()) runtime.Lifecycle.DestroyNow(root);
        return Active;
    }

    /// <summary>True while a load asked for has not switched scenes yet (it does at the start of the next frame).</summary>
    public bool IsLoading => pending.Count > 0;

    internal void ProcessPending()
    {
        while (pending.Count > 0)
        {
            var (name, op) = pending.Dequeue();
            Switch(name, op);
        }
    }

    private void Switch(string name, SceneLoadOperation op)
    {
        IReadOnlyList<SceneObject> roots;
        try
        {
            var source = sources.FirstOrDefault(s => s.Has(name))
                ?? throw new InvalidOperationException($"Scene '{name}' couldn't be loaded because it is not known to the engine");
            roots = source.Build(name);
        }
        catch (Exception e)
        {
            op.Error = e.Message;
            runtime.Log.Error(e.Message);
            op.Complete();
            return;
        }

        var old = Active;
        Active = new Scene(name, runtime);
        foreach (var root in old.Roots.ToArray())
            if (!root.SurvivesSceneLoad) runtime.Lifecycle.DestroyNow(root);
        foreach (var root in roots)
        {
            Active.AddRoot(root);
            if (root.SurvivesSceneLoad) KeepAcrossLoads(root); // marked so by its document
        }
        op.Scene = Active;
        op.Complete();
        SceneLoaded?.Invoke(Active);
    }

    /// <summary>Moves an object (as a root) into the survivor scene so later loads keep it.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.SurvivesSceneLoad && obj.Scene == Survivors) return;
        MoveToSurvivors(obj);
    }

    private void MoveToSurvivors(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null);
        obj.Scene?.RootList.Remove(obj);
        Survivors.RootList.Add(obj);
        foreach (var o in obj.SelfAndDescendants()) { o.SurvivesSceneLoad = true; o.Scene = Survivors; }
    }
}

public sealed class SceneLoadOperation(string sceneName) : AsyncOperation
{
    public string SceneName { get; } = sceneName;
    public Scene? Scene { get; internal set; }
    public string? Error { get; internal set; }
}
