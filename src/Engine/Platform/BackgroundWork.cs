using System.Collections.Concurrent;

namespace Quirelle.Engine.Platform;

/// <summary>
/// Work run on worker threads whose results are handed back on the main thread at the start
/// of a frame. On the fixed-step clock the runtime waits for work begun in earlier frames
/// first, so a script or an export sees the same frame-by-frame results on every run.
/// </summary>
public sealed class BackgroundWork
{
    private readonly ConcurrentQueue<Action> mainQueue = new();
    private readonly List<Task> running = new();

    /// <summary>Waits for work begun in earlier frames before delivering (fixed-step mode).</summary>
    public bool Deterministic { get; set; }

    /// <summary>Upper bound for one deterministic wait.</summary>
    public TimeSpan DeterministicWaitLimit { get; set; } = TimeSpan.FromSeconds(120);

    public void Run<T>(Func<T> work, Action<T> onMainThread, Action<Exception> onMainThreadError)
    {
        var task = Task.Run(() =>
        {
            try
            {
                var r = work();
                mainQueue.Enqueue(() => onMainThread(r));
            }
            catch (Exception e) { mainQueue.Enqueue(() => onMainThreadError(e)); }
        });
        lock (running) running.Add(task);
    }

    /// <summary>Queues an action for the main thread (from any thread).</summary>
    public void Post(Action action) => mainQueue.Enqueue(action);

    internal void DeliverCompleted()
    {
        if (Deterministic)
        {
            Task[] waitFor;
            lock (running) waitFor = running.ToArray();
            if (waitFor.Length > 0) Task.WaitAll(waitFor, DeterministicWaitLimit);
        }
        lock (running) running.RemoveAll(t => t.IsCompleted);
        var count = mainQueue.Count;
        for (var i = 0; i < count && mainQueue.TryDequeue(out var a); i++) a();
    }

    public int Pending { get { lock (running) return running.Count(t => !t.IsCompleted); } }
}
