using System.Collections.Concurrent;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.HostBridge;

/// <summary>A dedicated thread that runs posted actions in order, standing in for the host's UI thread.</summary>
internal sealed class UiThread : IDisposable
{
    /// <summary>How long <see cref="Drain"/> waits at most for an action that never ends; a guard, not a timing.</summary>
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(5);

    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly DebugLog log;
    private readonly object gate = new();
    private int pending;

    public UiThread(DebugLog log)
    {
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "host-ui" };
        thread.Start();
    }

    public void Post(Action action)
    {
        lock (gate) pending++;
        queue.Add(action);
    }

    /// <summary>Returns once everything posted so far has run: the thread signals when it runs out of work.</summary>
    public void Drain()
    {
        if (Thread.CurrentThread == thread) return; // an action draining its own thread would wait for itself
        lock (gate)
        {
            while (pending > 0)
                if (!Monitor.Wait(gate, DrainLimit)) return;
        }
    }

    private void Run()
    {
        foreach (var action in queue.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception e) { log.Exception(e, "ui thread"); }
            finally
            {
                lock (gate)
                {
                    if (--pending == 0) Monitor.PulseAll(gate);
                }
            }
        }
    }

    public void Dispose() => queue.CompleteAdding();
}
