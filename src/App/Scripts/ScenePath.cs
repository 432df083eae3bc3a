using Quirelle.Engine.Core;

namespace Quirelle.App.Scripts;

/// <summary>
/// Scene paths of scripts: names from a root of any loaded scene (<c>Canvas/Theme/Slot0</c>);
/// a first segment <c>**/NAME</c> matches the first object of that name anywhere, depth first in
/// scene order, and <c>type:CLASS</c> the first object carrying a component of that class.
/// Inactive objects count too, so a script can look at what is hidden.
/// </summary>
public static class ScenePath
{
    public static SceneObject? Resolve(EngineRuntime runtime, string path)
    {
        var segments = path.Split('/');
        if (segments.Length == 0 || segments.Any(s => s.Length == 0)) return null;
        IEnumerable<SceneObject> firsts;
        var rest = 1;
        if (segments[0] == "**")
        {
            if (segments.Length < 2) return null;
            var name = segments[1];
            firsts = runtime.AllObjects().Where(o => o.Name == name);
            rest = 2;
        }
        else if (segments[0].StartsWith("type:", StringComparison.Ordinal))
        {
            var type = segments[0]["type:".Length..];
            firsts = runtime.AllObjects().Where(o => o.Components.Any(c => !c.IsDestroyed && IsOfClass(c, type)));
        }
        else
        {
            firsts = runtime.Scenes.Loaded.SelectMany(s => s.Roots).Where(o => o.Name == segments[0]);
        }
        foreach (var candidate in firsts.ToList())
            if (Descend(candidate, segments, rest) is { } found) return found;
        return null;
    }

    /// <summary>The names from the root down to the object, joined by "/".</summary>
    public static string Of(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static SceneObject? Descend(SceneObject from, string[] segments, int index)
    {
        if (from.IsDestroyed) return null;
        if (index == segments.Length) return from;
        foreach (var child in from.Children)
            if (child.Name == segments[index] && Descend(child, segments, index + 1) is { } found) return found;
        return null;
    }

    // A class name matches the component's own class or any base class (a script may name either).
    private static bool IsOfClass(Component c, string name)
    {
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }
}
