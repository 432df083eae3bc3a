using System.Collections.Concurrent;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Timing;

namespace Quirelle.Engine.Core;

/// <summary>
/// One running engine. <see cref="Step"/> runs one frame in this order:
/// <list type="number">
/// <item>the clock advances engine time;</item>
/// <item>finished background work is handed over; queued messages from outside are delivered (<see cref="IFrameInbox"/>: the host's, where one for a scene still loading waits for it);</item>
/// <item>pending scene loads switch scenes;</item>
/// <item>systems' <see cref="EngineSystem.BeginFrame"/>;</item>
/// <item>first-frame calls of components enabled since the last frame;</item>
/// <item>fixed steps, as many as engine time owes;</item>
/// <item>components' frame calls; frame tasks and timed invokes;</item>
/// <item>systems' <see cref="EngineSystem.AfterUpdate"/> (animation);</item>
/// <item>components' late-frame calls; systems' <see cref="EngineSystem.BeforeRender"/> (audio mixing);</item>
/// <item>systems' <see cref="EngineSystem.Render"/>; end-of-frame waits; systems' <see cref="EngineSystem.EndFrame"/>;</item>
/// <item>destroys requested during the frame take effect.</item>
/// </list>
/// The runtime holds the scene world and the platform's services; the services above it (the
/// host bridge, documents, resources, bundles, drawing, sound) are put in by the engine's
/// composition root, <c>Runtime.EngineFactory</c>, which is how a runtime is made.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private readonly IClock clock;
    private readonly List<EngineSystem> systems = new();
    private readonly List<IFrameInbox> inboxes = new();

    internal EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        clock = options.Clock ?? new FixedStepClock();
        foreach (var s in options.LogSinks) Log.AddSink(s);
        DataDir = options.DataDir ?? DataPaths.DataDir;
        ResourcesDir = options.ResourcesDir ?? Path.Combine(AppContext.BaseDirectory, "resources");
        Lifecycle = new Lifecycle(this);
        Tasks = new FrameTaskScheduler(this);
        Scenes = new SceneManager(this);
        Background = new BackgroundWork { Deterministic = clock is FixedStepClock };
        Web = new WebFetch(Background);
        Preferences = new Preferences(Path.Combine(DataDir, "preferences.json"), Log);
        RemoteConfig = new RemoteConfig(options.RemoteConfigPath ?? RemoteConfig.DefaultPath, Log);
    }

    public EngineTime Time { get; } = new();
    public DebugLog Log { get; } = new();
    public Lifecycle Lifecycle { get; }
    public FrameTaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public BackgroundWork Background { get; }
    public WebFetch Web { get; }
    public Preferences Preferences { get; }
    public RemoteConfig RemoteConfig { get; }
    public Screen Screen { get; } = new();
    public Assets.AssetLoaders AssetLoaders { get; } = new();

    /// <summary>The device's toasts and clipboard.</summary>
    public SystemUi SystemUi { get; } = new();
    public string DataDir { get; }
    public string ResourcesDir { get; }
    public IClock Clock => clock;
    public bool IsFixedClock => clock is FixedStepClock;

    /// <summary>Set by <see cref="Quit"/>; the app's loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Released by <see cref="ReleaseUnusedAssets"/>; asset caches listen and drop what nothing holds.</summary>
    public event Action? UnusedAssetsReleased;

    public void Quit() => QuitRequested = true;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        systems.Add(system);
        return system;
    }

    /// <summary>The first system of that type, or the first that has that interface.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Takes messages from outside at the start of every frame, in the order added; shut down with the runtime.</summary>
    public void AddInbox(IFrameInbox inbox) => inboxes.Add(inbox);

    /// <summary>
    /// Services that are not frame systems (a texture cache, an audio mixer facade) by type. Read
    /// from any thread (the host bridge is one, reached from the host's thread) while a frame may add one.
    /// </summary>
    private readonly ConcurrentDictionary<Type, object> services = new();

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>A service every made runtime has (the host bridge, the bundle cache ...); throws for a runtime made without it.</summary>
    public T Require<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"this runtime has no {typeof(T).Name}: runtimes are made by the engine's factory, which puts in every service");

    // ---- frame ----

    public void Step()
    {
        Time.Advance(clock.NextFrame());
        Background.DeliverCompleted();
        foreach (var inbox in inboxes) inbox.DeliverQueued();
        Scenes.ProcessPending();
        foreach (var s in systems) Run(s, static x => x.BeginFrame());
        Lifecycle.RunStarts();

        var steps = Time.FixedStepsOwed();
        for (var i = 0; i < steps; i++)
        {
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try { Lifecycle.RunFixedStep(); }
            finally { Time.InFixedStep = false; }
        }

        Lifecycle.RunFrame();
        Tasks.RunFrame();
        foreach (var s in systems) Run(s, static x => x.AfterUpdate());
        Lifecycle.RunLateFrame();
        foreach (var s in systems) Run(s, static x => x.BeforeRender());
        foreach (var s in systems) Run(s, static x => x.Render());
        Tasks.RunEndOfFrame();
        foreach (var s in systems) Run(s, static x => x.EndFrame());
        Lifecycle.FlushDestroys();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    /// <summary>Steps until engine time has moved on by at least <paramref name="seconds"/>.</summary>
    public void RunFor(double seconds)
    {
        var until = Time.Time + seconds - 1e-7;
        do Step(); while (Time.Time < until);
    }

    private void Run(EngineSystem s, Action<EngineSystem> phase)
    {
        try { phase(s); }
        catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    // ---- objects ----

    /// <summary>Creates a live object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool rectTransform = false)
    {
        var o = new SceneObject(name, rectTransform);
        if (parent != null) o.SetParent(parent, keepWorldPlacement: false);
        else Scenes.Active.AddRoot(o);
        return o;
    }

    /// <summary>Copies a template (live or detached) into the scene, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null, bool keepWorldPlacement = false)
    {
        var clone = Cloner.Clone(template);
        if (parent != null) clone.SetParent(parent, keepWorldPlacement);
        else Scenes.Active.AddRoot(clone);
        return clone;
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(object? target)
    {
        switch (target)
        {
            case null: return;
            case SceneObject { IsDestroyed: true }: return;
            case Component { IsDestroyed: true }: return;
            case SceneObject { IsLive: false } detached:
                detached.IsDestroyed = true;
                foreach (var d in detached.SelfAndDescendants()) d.IsDestroyed = true;
                return;
            case SceneObject or Component: Lifecycle.QueueDestroy(target); return;
        }
    }

    /// <summary>Destroys at once; for tools and tests, not for use during a frame's iteration.</summary>
    public void DestroyImmediate(SceneObject target) => Lifecycle.DestroyNow(target);

    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    /// <summary>All objects of the loaded scenes, depth first, scene by scene.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in root.SelfAndDescendants()) yield return o;
    }

    /// <summary>The first active object of that name in the loaded scenes.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects()) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (o.GetComponent<T>() is { } t) return t;
        }
        return null;
    }

    public void ReleaseUnusedAssets() => UnusedAssetsReleased?.Invoke();

    public void CollectGarbage() => GC.Collect();

    private bool disposed;

    /// <summary>
    /// Shuts the systems down, destroys the scenes, and waits (with a time limit) for the
    /// engine's own background work, refusing new work, so a disposed engine leaves nothing
    /// behind: no worker makes a folder again after its owner removed it.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in systems) Run(s, static x => x.Shutdown());
        foreach (var scene in Scenes.Loaded.ToArray())
            foreach (var root in scene.Roots.ToArray()) Lifecycle.DestroyNow(root);
        foreach (var inbox in inboxes) inbox.Shutdown();
        if (!Background.Shutdown())
            Log.Warn($"Engine shutdown: {Background.Pending} background tasks still ran after {Background.ShutdownWaitLimit.TotalSeconds:0} s");
    }
}
