namespace Quirelle.Engine.Core;

/// <summary>
/// Copies an object tree with its components and settings. References that point inside the
/// copied tree are redirected into the clone; references outside, and assets, are shared.
/// </summary>
public static class Cloner
{
    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CopyTree(template, null, map);
        foreach (var (source, target) in map)
            if (source is Component sc && target is Component tc && source is not Transform)
                FieldCopier.Copy(sc, tc, map);
        return clone;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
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
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Owner = copy;
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyTree(child, copy, map);
        if (parent == null) copy.RecomputeActiveRaw();
        return copy;
    }
}
