using Quirelle.Engine.Core;

namespace Quirelle.Engine.Events;

/// <summary>One persistent listener set in data: call <see cref="Method"/> by name on the components of <see cref="Target"/>.</summary>
public sealed class EventBinding
{
    public SceneObject? Target;
    public string Method = "";

    /// <summary>The fixed argument (string, int, float or bool), or null for none.</summary>
    public object? Argument;
}

/// <summary>
/// An event whose listeners are set in scene or theme data (bindings) or added by code.
/// Raising it calls code listeners first, then each binding in order; a binding whose target
/// is gone or has no such method is skipped with a warning.
/// </summary>
public sealed class SceneEvent : ICloneForInstance
{
    private readonly List<Action> listeners = new();

    public List<EventBinding> Bindings = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count + Bindings.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l();
        foreach (var b in Bindings.ToArray()) InvokeBinding(b, b.Argument);
    }

    internal static void InvokeBinding(EventBinding b, object? argument)
    {
        if (!SceneObject.Exists(b.Target) || string.IsNullOrEmpty(b.Method)) return;
        var called = false;
        foreach (var c in b.Target!.Components.ToArray())
        {
            if (c.IsDestroyed || !MethodDispatcher.Shared.Has(c.GetType(), b.Method)) continue;
            MethodDispatcher.Shared.Invoke(c, b.Method, argument, out _);
            called = true;
        }
        if (!called) b.Target.Runtime?.Log.Warn($"Event binding: '{b.Target.Name}' has no method '{b.Method}'");
    }

    /// <summary>Clones keep their bindings (retargeted into the clone) but not code listeners.</summary>
    public object CloneForInstance(IReadOnlyDictionary<object, object> map)
    {
        var e = new SceneEvent();
        foreach (var b in Bindings)
            e.Bindings.Add(new EventBinding
            {
                Target = b.Target != null && map.TryGetValue(b.Target, out var t) ? (SceneObject)t : b.Target,
                Method = b.Method,
                Argument = b.Argument,
            });
        return e;
    }
}

/// <summary>
/// An event that passes one value (a float level, a bool state) to its listeners. A named
/// subclass (an event type of the module's own) binds and clones as this does.
/// </summary>
public class SceneEvent<T> : ICloneForInstance
{
    private readonly List<Action<T>> listeners = new();

    /// <summary>Bindings receive the raised value unless they carry a fixed argument.</summary>
    public List<EventBinding> Bindings = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
        foreach (var b in Bindings.ToArray()) SceneEvent.InvokeBinding(b, b.Argument ?? value);
    }

    public object CloneForInstance(IReadOnlyDictionary<object, object> map)
    {
        var e = (SceneEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var b in Bindings)
            e.Bindings.Add(new EventBinding
            {
                Target = b.Target != null && map.TryGetValue(b.Target, out var t) ? (SceneObject)t : b.Target,
                Method = b.Method,
                Argument = b.Argument,
            });
        return e;
    }
}
