
namespace Quirelle.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, an active flag, a transform, ordered children and
/// components. An object is either live (in a scene of a running engine, receiving
/// lifecycle calls) or detached (a template, or a document being built).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private bool activeSelf = true;

    public SceneObject(string name = "Object", bool rectTransform = false)
    {
        Name = name;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Owner = this;
        components.Add(Transform);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object lives in, or null when detached.</summary>
    public Scene? Scene { get; internal set; }

    public EngineRuntime? Runtime => Scene?.Runtime;

    public bool IsLive => Scene?.Runtime != null && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroyed, or to be destroyed at the end of this frame (itself or a parent).</summary>
    public bool IsGoing
    {
        get
        {
            if (IsDestroyed) return true;
            if (Runtime is not { } runtime) return false;
            for (var o = this; o != null; o = o.parent)
                if (runtime.Lifecycle.IsPendingDestroy(o)) return true;
            return false;
        }
    }

    /// <summary>True for a scene object that exists and has not been destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is { IsDestroyed: false };

    /// <summary>Marked objects move to the engine's survivor scene and outlive scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its ancestors are active. Cached; updated on change.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var now = activeSelf && (parent == null || parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (IsLive) Runtime!.Lifecycle.ActiveChanged(this, now);
        foreach (var child in children.ToArray()) child.RefreshActive();
    }

    // ---- hierarchy ----

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? Scene?.IndexOfRoot(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children ?? Scene?.RootList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves to the end of its parent's children, so it draws on top of its siblings.</summary>
    public void MoveToLast() => SetSiblingIndex(int.MaxValue);

    public void MoveToFirst() => SetSiblingIndex(0);

    /// <summary>
    /// Re-parents the object. With <paramref name="keepWorldPlacement"/> the world position,
    /// rotation and scale stay; otherwise the local values stay. A detached object put under a
    /// live parent becomes live; null makes it a root of its scene.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");

        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        if (parent != null) parent.children.Remove(this);
        else Scene?.RootList.Remove(this);
        parent = newParent;
        var targetScene = newParent?.Scene ?? Scene;
        if (newParent != null) newParent.children.Add(this);
        else targetScene?.RootList.Add(this);

        if (keepWorldPlacement)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var ps = newParent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        if (targetScene != Scene)
        {
            RecomputeActiveRaw();
            MoveToScene(targetScene);
        }
        else RefreshActive();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void MoveToScene(Scene? scene)
    {
        var wasLive = IsLive;
        var from = Scene;
        foreach (var o in SelfAndDescendants()) o.Scene = scene;
        // Moved between loaded scenes, the objects share their new scene's fate at the next load:
        // taken out of the survivors they go with the loaded scene, put under a survivor they stay.
        if (from != null && scene != null && from != scene)
        {
            var survives = scene == scene.Runtime?.Scenes.Survivors;
            foreach (var o in SelfAndDescendants()) o.SurvivesSceneLoad = survives;
        }
        if (!wasLive && IsLive) Runtime!.Lifecycle.Attached(this);
    }

    /// <summary>Depth-first, pre-order: this object first, then each child's subtree in order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.children.Count - 1; i >= 0; i--) stack.Push(o.children[i]);
        }
    }

    /// <summary>The direct child of that name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/', e.g. "Content/buttons/Export".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "..") { current = current.parent; if (current == null) return null; continue; }
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, this object excluded) with that name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var o in SelfAndDescendants()) if (o != this && o.Name == name) return o;
        return null;
    }

    /// <summary>Path of names from the scene root, e.g. "Canvas/Theme/Slot0".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public bool IsChildOf(SceneObject other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component instance. A transform replaces the object's own transform.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Owner != null && component.Owner != this)
            throw new InvalidOperationException("component already belongs to another object");
        component.Owner = this;
        if (component is Transform t)
        {
            t.CopyFrom(Transform);
            components[0] = t;
            Transform = t;
            return t;
        }
        components.Add(component);
        if (IsLive) Runtime!.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First match on this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (o.GetComponent<T>() is { } t) return t;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p.parent) if (p.GetComponent<T>() is { } t) return t;
        return null;
    }

    internal void RemoveComponentNow(Component c) => components.Remove(c);

    internal void DetachNow()
    {
        if (parent != null) parent.children.Remove(this);
        else Scene?.RootList.Remove(this);
        parent = null;
    }

    internal void AttachChildRaw(SceneObject child)
    {
        child.parent = this;
        children.Add(child);
    }

    internal void SetActiveRaw(bool value) => activeSelf = value;

    internal void RecomputeActiveRaw()
    {
        ActiveInHierarchy = activeSelf && (parent == null || parent.ActiveInHierarchy);
        foreach (var c in children) c.RecomputeActiveRaw();
    }

    public override string ToString() => Name;
}
