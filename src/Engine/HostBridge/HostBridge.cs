using System.Collections.Concurrent;
using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.HostBridge;

/// <summary>
/// Calls out to the host and messages in from it. Messages may be posted from any thread;
/// they are queued and delivered on the main thread at the start of the next frame to every
/// component, on the first active scene object of that name, that has a method of that name.
/// </summary>
public sealed class HostBridge : IFrameInbox
{
    private readonly EngineRuntime runtime;
    private readonly ConcurrentQueue<(string Object, string Method, string Text)> inbox = new();
    private UiThread? uiThread;

    /// <summary>The engine's player class as JNI sees it; its static field "currentActivity" is <see cref="CurrentActivity"/>.</summary>
    public const string PlayerClassName = "com/quirelle/engine/EnginePlayerActivity";

    internal HostBridge(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Jni.RegisterClass(new JavaClass(PlayerClassName)
            .StaticField("currentActivity", "Landroid/app/Activity;", () => CurrentActivity));
    }

    /// <summary>Prefix of every host class name; a call's class is this plus its suffix.</summary>
    public string ApplicationId { get; set; } = "app.quirelle";

    public IHost? Host { get; private set; }

    public HostActivity CurrentActivity { get; } = new("currentActivity");

    /// <summary>JNI over the Java-like classes the host registers (the frame-capture class, for one).</summary>
    public Jni Jni { get; } = new();

    /// <summary>Raised for every call made, before the host sees it (the scenario runner prints these).</summary>
    public event Action<HostCall>? CallMade;

    public void Register(IHost? host) => Host = host;

    /// <summary>
    /// Calls a static method of the host class named by the application identifier and the suffix.
    /// Throws <see cref="HostCallException"/> when no host is registered or it lacks the class.
    /// </summary>
    public void CallStatic(string suffix, string method, params object?[] args)
    {
        var call = new HostCall(ApplicationId + suffix, suffix, method, args);
        CallMade?.Invoke(call);
        if (Host == null) throw new HostCallException($"java.lang.ClassNotFoundException: {call.ClassName}");
        Host.Call(call);
    }

    /// <summary>
    /// Raised for every message posted, on the posting thread, before it is queued: the desktop
    /// host follows what its screens (or a script standing in for them) told the module.
    /// </summary>
    public event Action<string, string, string>? MessagePosted;

    /// <summary>Queues a message for the scene object <paramref name="objectName"/>; safe from any thread.</summary>
    public void PostMessage(string objectName, string method, string text)
    {
        MessagePosted?.Invoke(objectName, method, text ?? "");
        inbox.Enqueue((objectName, method, text ?? ""));
    }

    public int PendingMessages => inbox.Count + held.Count;

    /// <summary>Runs an action on the host's user-interface thread, a real second thread.</summary>
    public void RunOnUiThread(Action action) => (uiThread ??= new UiThread(runtime.Log)).Post(action);

    /// <summary>Waits until the user-interface thread has run everything posted so far (tests, shutdown).</summary>
    public void DrainUiThread() => uiThread?.Drain();

    internal void DeliverQueued()
    {
        var count = inbox.Count; // messages posted while delivering wait for the next frame
        if (held.Count == 0)
        {
            for (var i = 0; i < count && inbox.TryDequeue(out var m); i++) DeliverOrHold(m);
            return;
        }
        // Messages held for a scene that was still loading go first, in the order they came.
        var batch = new List<(string Object, string Method, string Text)>(held);
        held.Clear();
        for (var i = 0; i < count && inbox.TryDequeue(out var m); i++) batch.Add(m);
        foreach (var m in batch) DeliverOrHold(m);
    }

    /// <summary>
    /// A message whose receiver is missing while a scene load is on its way waits for that scene
    /// (the editor a start message opens, say), instead of being dropped a frame too early; once
    /// no load is pending, a missing receiver drops it with a warning as before.
    /// </summary>
    private void DeliverOrHold((string Object, string Method, string Text) m)
    {
        if (runtime.Scenes.IsLoading && runtime.Find(m.Object) == null) held.Add(m);
        else Deliver(m.Object, m.Method, m.Text);
    }

    /// <summary>Messages waiting for a scene that is being loaded.</summary>
    private readonly List<(string Object, string Method, string Text)> held = new();

    /// <summary>Delivers a message now (tests); normal traffic goes through <see cref="PostMessage"/>.</summary>
    public void Deliver(string objectName, string method, string text)
    {
        var target = runtime.Find(objectName);
        if (target == null)
        {
            runtime.Log.Warn($"Host message {Printable.Echo(method)}: no scene object '{Printable.Echo(objectName)}'");
            return;
        }
        var any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed || !MethodDispatcher.Shared.Has(c.GetType(), method)) continue;
            any = true;
            try { MethodDispatcher.Shared.Invoke(c, method, text, out _); }
            // The message is named with the fault: a host's message that a receiver could not read is the host's to mend.
            catch (Exception e) { runtime.Log.Exception(e, $"{c.GetType().Name}.{method} could not take '{Printable.Echo(text)}'"); }
        }
        if (!any) runtime.Log.Warn($"Host message {Printable.Echo(method)}: '{Printable.Echo(objectName)}' has no method '{Printable.Echo(method)}'");
    }

    internal void Shutdown() => uiThread?.Dispose();

    void IFrameInbox.DeliverQueued() => DeliverQueued();

    void IFrameInbox.Shutdown() => Shutdown();
}
