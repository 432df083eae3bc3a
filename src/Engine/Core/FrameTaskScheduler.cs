using System.Collections;

namespace Quirelle.Engine.Core;

/// <summary>
/// Runs frame tasks and timed invokes on engine time. Tasks resume in the order they were
/// started, once per frame after the components' frame calls; end-of-frame waits resume after
/// drawing. A task's first step runs at once, inside the call that starts it; a task runs at
/// most once in a frame's resume pass, so one started during a frame (in a first-frame or
/// frame call, or from a host message) that yields null resumes on the next frame.
/// </summary>
public sealed class FrameTaskScheduler
{
    private readonly EngineRuntime runtime;
    private readonly List<FrameTask> tasks = new();
    private readonly List<TimedInvoke> invokes = new();
    private static readonly List<TimedInvoke> NoneDue = new();
    private List<TimedInvoke> dueBatch = NoneDue;

    internal FrameTaskScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public int Count => tasks.Count;

    internal FrameTask? Start(Component owner, IEnumerator routine, string? name)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            runtime.Log.Warn($"Frame task '{name ?? routine.GetType().Name}' could not start: '{owner.Name}' is inactive");
            return null;
        }
        var task = new FrameTask(owner, routine, name);
        (owner.Tasks ??= new TaskList()).Items.Add(task);
        tasks.Add(task);
        task.SteppedInFrame = runtime.Time.FrameCount;
        task.Step(runtime.Time.Time, runtime.Log);
        return task;
    }

    internal void Stop(FrameTask task)
    {
        task.Stop();
        task.Owner.Tasks?.Items.Remove(task);
    }

    internal void Stop(Component owner, string name)
    {
        if (owner.Tasks == null) return;
        foreach (var t in owner.Tasks.Items.ToArray()) if (t.Name == name) Stop(t);
    }

    internal void StopAll(Component owner)
    {
        if (owner.Tasks == null) return;
        foreach (var t in owner.Tasks.Items) t.Stop();
        owner.Tasks.Items.Clear();
    }

    internal void Invoke(Component owner, string method, double seconds) =>
        invokes.Add(new TimedInvoke(owner, method, runtime.Time.Time + Math.Max(0, seconds)));

    internal void CancelInvoke(Component owner, string? method)
    {
        bool Matches(TimedInvoke i) => i.Owner == owner && (method == null || i.Method == method);
        invokes.RemoveAll(Matches);
        // Those already taken out as due in this frame's batch are not called either.
        foreach (var i in dueBatch) if (Matches(i)) i.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string method) => invokes.Exists(i => i.Owner == owner && i.Method == method);

    /// <summary>Resumes the tasks whose waits are over (except end-of-frame waits), then due invokes.</summary>
    internal void RunFrame()
    {
        var now = runtime.Time.Time;
        var frame = runtime.Time.FrameCount;
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (t.IsDone || t.WaitsForEndOfFrame || t.SteppedInFrame == frame || !t.CanResume(now)) continue;
            t.SteppedInFrame = frame;
            t.Step(now, runtime.Log);
        }
        RunInvokes(now);
        Sweep();
    }

    internal void RunEndOfFrame()
    {
        var now = runtime.Time.Time;
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (t.IsDone || !t.WaitsForEndOfFrame) continue;
            t.SteppedInFrame = runtime.Time.FrameCount;
            t.Step(now, runtime.Log);
        }
        Sweep();
    }

    private void RunInvokes(double now)
    {
        if (invokes.Count == 0) return;
        var due = new List<TimedInvoke>();
        foreach (var i in invokes) if (now >= i.At - 1e-7) due.Add(i);
        if (due.Count == 0) return;
        invokes.RemoveAll(due.Contains);
        // Several due in one frame (a long frame) run in the order of their times.
        dueBatch = due.OrderBy(x => x.At).ToList();
        foreach (var i in dueBatch)
        {
            if (i.Cancelled || i.Owner.IsDestroyed) continue;
            try
            {
                MethodDispatcher.Shared.Invoke(i.Owner, i.Method, null, out var found);
                if (!found) runtime.Log.Warn($"Invoke: no method '{i.Method}' on {i.Owner.GetType().Name}");
            }
            catch (Exception e) { runtime.Log.Exception(e, $"invoke {i.Method} on '{i.Owner.Name}'"); }
        }
        dueBatch = NoneDue;
    }

    private void Sweep()
    {
        tasks.RemoveAll(static t =>
        {
            if (!t.IsDone) return false;
            t.Owner.Tasks?.Items.Remove(t);
            return true;
        });
    }

    private sealed class TimedInvoke(Component owner, string method, double at)
    {
        public Component Owner { get; } = owner;
        public string Method { get; } = method;
        public double At { get; } = at;
        public bool Cancelled;
    }
}
