namespace Quirelle.Engine.Tasks;

/// <summary>Work that finishes later (a scene load, a fetch, a bundle load); frame tasks poll <see cref="IsDone"/>.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}

/// <summary>A plain completable operation, finished by its producer.</summary>
public class AsyncOperation : IAsyncOperation
{
    private volatile bool done;
    private float progress;

    public bool IsDone => done;
    public float Progress => done ? 1f : Volatile.Read(ref progress);

    /// <summary>Raised once on the main thread when the operation is done.</summary>
    public event Action<AsyncOperation>? Completed;

    public void ReportProgress(float value) => Volatile.Write(ref progress, Math.Clamp(value, 0f, 1f));

    public void Complete()
    {
        if (done) return;
        done = true;
        Completed?.Invoke(this);
    }
}
