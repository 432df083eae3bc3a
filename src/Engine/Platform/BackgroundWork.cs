using System.Collections.Concurrent;

namespace Quirelle.Engine.Platform;

/// <summary>
/// Work run on worker threads whose results are handed back on the main thread at the start
/// of a frame. On the fixed-step clock the runtime waits for work begun in earlier frames
/// first, so a script or an export sees the same frame-by-frame results on every run.
/// Once <see cref="Shutdown"/> ran, no new work starts and nothing more is handed back.
/// </summary>
public sealed class BackgroundWork
{
    private readonly ConcurrentQueue<Action> mainQueue = new();
    private readonly List<Task> running = new();
    private readonly CancellationTokenSource stopping = new();
    private bool closed;

    /// <summary>Waits for work begun in earlier frames before delivering (fixed-step mode).</summary>
    public bool Deterministic { get; set; }

    /// <summary>Upper bound for one deterministic wait.</summary>
    public TimeSpan DeterministicWaitLimit { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>How long <see cref="Shutdown"/> waits for work that is still running.</summary>
    public TimeSpan ShutdownWaitLimit { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Cancelled when the engine shuts down: long reads (web fetches) end early instead of holding the shutdown.</summary>
    public CancellationToken Stopping => stopping.Token;

    /// <summary>True once <see cref="Shutdown"/> began.</summary>
    public bool IsClosed { get { lock (running) return closed; } }

    /// <summary>Runs <paramref name="work"/> on a worker; after shutdown nothing runs and neither callback is called.</summary>
    public void Run<T>(Func<T> work, Action<T> onMainThread, Action<Exception> onMainThreadError)
    {
        lock (running)
        {
            // Checked under the lock that Shutdown takes its list with, so no work slips past its wait.
            if (closed) return;
            running.Add(Task.Run(() =>
            {
                try
                {
                    var r = work();
                    mainQueue.Enqueue(() => onMainThread(r));
                }
                catch (Exception e) { mainQueue.Enqueue(() => onMainThreadError(e)); }
            }));
        }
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

    /// <summary>
    /// Stops accepting work, cancels <see cref="Stopping"/> and waits up to
    /// <see cref="ShutdownWaitLimit"/> for the work already running, so nothing it writes
    /// (a cache folder, a file) appears after the engine is gone. False when some work was still
    /// running at the limit. Results not yet handed over are dropped.
    /// </summary>
    internal bool Shutdown()
    {
        Task[] waitFor;
        lock (running)
        {
            closed = true;
            waitFor = running.ToArray();
        }
        stopping.Cancel();
        var finished = waitFor.Length == 0 || Task.WaitAll(waitFor, ShutdownWaitLimit);
        mainQueue.Clear();
        return finished;
    }
}
