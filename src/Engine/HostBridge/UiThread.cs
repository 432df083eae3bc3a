using System.Collections.Concurrent;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.HostBridge;

/// <summary>A dedicated thread that runs posted actions in order, standing in for the host's UI thread.</summary>
internal sealed class UiThread : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly DebugLog log;
    private int pending;

    public UiThread(DebugLog log)
    {
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "host-ui" };
        thread.Start();
    }

    public void Post(Action action)
    {
        Interlocked.Increment(ref pending);
        queue.Add(action);
    }

    public void Drain()
    {
        var spin = new SpinWait();
        var deadline = Environment.TickCount64 + 5000;
        while (Volatile.Read(ref pending) > 0 && Environment.TickCount64 < deadline) spin.SpinOnce();
    }

    private void Run()
    {
        foreach (var action in queue.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception e) { log.Exception(e, "ui thread"); }
            finally { Interlocked.Decrement(ref pending); }
        }
    }

    public void Dispose() => queue.CompleteAdding();
}
