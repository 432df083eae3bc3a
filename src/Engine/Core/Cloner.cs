using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Quirelle.Engine.Core;

/// <summary>
/// Copies an object tree with its components and settings. References that point inside the
/// copied tree are redirected into the clone (objects, components, scene-event targets, also
/// inside lists and nested records); references outside, and assets, are shared. The clone
/// is detached: the caller puts it into a scene. Marks to survive scene loads are not copied.
/// </summary>
public static class Cloner
{
    public static SceneObject Clone(SceneObject template)
    {
        var size = 0;
        foreach (var o in template.SelfAndDescendants()) size += o.Components.Count + 1;
        var map = new Dictionary<object, object>(size, ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Target)>(size);
        var clone = CopyTree(template, null, map, pairs);
        foreach (var (source, target) in pairs) FieldCopier.Copy(source, target, map);
        return clone;
    }

    /// <summary>A new instance of a component type; the runtime caches how to make each type, and what its constructor throws is thrown as is.</summary>
    public static Component NewComponent(Type type)
    {
        try { return (Component)Activator.CreateInstance(type)!; }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            ExceptionDispatchInfo.Capture(inner).Throw();
            throw;
        }
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, source.Transform is RectTransform);
        copy.Transform.CopyFrom(source.Transform);
        copy.SetActiveRaw(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent != null) parent.AttachChildRaw(copy);
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = NewComponent(c.GetType());
            copy.AddComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyTree(child, copy, map, pairs);
        if (parent == null) copy.RecomputeActiveRaw();
        return copy;
    }
}
