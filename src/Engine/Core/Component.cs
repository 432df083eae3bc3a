
namespace Quirelle.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. Public fields (and public settable
/// properties) are its settings: documents bind them by name and cloning copies them.
///
/// Lifecycle, in the order the runtime calls it:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the owner is first live and active in the hierarchy.</item>
/// <item><see cref="OnEnabled"/> right after, and whenever the component becomes enabled and active again.</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame after it was enabled
///   (a component added during a frame gets it at the start of the next frame; one added by
///   another's first-frame call gets it in the same pass, just after).</item>
/// <item>per frame: <see cref="OnFixedStep"/> for each fixed step owed, then <see cref="OnFrame"/>,
///   then frame tasks and timed invokes, then engine systems (animation, audio),
///   then <see cref="OnLateFrame"/>, then drawing, then end-of-frame waits.</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or about to be destroyed.</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// Within a phase, components run in the order they had their first frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public EngineRuntime? Runtime => Owner?.Runtime;

    /// <summary>
    /// The runtime this component is live in, or the one it was live in last: a singleton of
    /// a scene that has gone can still be asked to act (a host call, a log line), and acts in
    /// the engine it belonged to. Unlike <see cref="Runtime"/> it stays set after a destroy,
    /// and it may be read from any thread.
    /// </summary>
    public EngineRuntime? LastRuntime => Runtime ?? livedIn;

    private EngineRuntime? livedIn;

    internal void NoteRuntime(EngineRuntime runtime) => livedIn = runtime;

    /// <summary>Disabled components get no frame calls; their tasks keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Owner?.Runtime?.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && Owner is { ActiveInHierarchy: true, IsLive: true } && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal TaskList? Tasks;

    public string Name => Owner?.Name ?? "";

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    // ---- frame tasks and timed calls ----

    /// <summary>Starts a resumable routine owned by this component.</summary>
    public FrameTask? StartTask(System.Collections.IEnumerator routine, string? name = null) =>
        RequireRuntime().Tasks.Start(this, routine, name);

    /// <summary>Starts the routine returned by a method of this component, found by name.</summary>
    public FrameTask? StartTask(string methodName, object? argument = null)
    {
        var result = MethodDispatcher.Shared.Invoke(this, methodName, argument, out var found);
        if (!found)
        {
            Runtime?.Log.Warn($"Frame task '{methodName}' not found on {GetType().Name}");
            return null;
        }
        return result is System.Collections.IEnumerator routine ? StartTask(routine, methodName) : null;
    }

    public void StopTask(string name) => Runtime?.Tasks.Stop(this, name);

    public void StopTask(FrameTask? task) { if (task != null) Runtime?.Tasks.Stop(task); }

    public void StopAllTasks() => Runtime?.Tasks.StopAll(this);

    /// <summary>Calls a method of this component by name after the given engine seconds.</summary>
    public void Invoke(string methodName, double seconds) => RequireRuntime().Tasks.Invoke(this, methodName, seconds);

    public void CancelInvoke(string? methodName = null) => Runtime?.Tasks.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Runtime?.Tasks.IsInvoking(this, methodName) ?? false;

    private EngineRuntime RequireRuntime() =>
        Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a running scene");

    public override string ToString() => $"{Name} ({GetType().Name})";
}
