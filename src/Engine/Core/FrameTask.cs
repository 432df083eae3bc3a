using System.Collections;
using Quirelle.Engine.Tasks;

namespace Quirelle.Engine.Core;

/// <summary>A resumable routine owned by a component; see <see cref="Wait"/> for what it may yield.</summary>
public sealed class FrameTask : IAsyncOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;

    internal FrameTask(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        stack.Push(routine);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1 : 0;

    internal bool WaitsForEndOfFrame => waitingOn is WaitEndOfFrame;

    /// <summary>The frame of the last step, so a task started or resumed during a frame waits for the next one.</summary>
    internal long SteppedInFrame;

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
        waitingOn = null;
    }

    internal bool CanResume(double now) => waitingOn switch
    {
        null => true,
        WaitInstruction w => w.Ready(now),
        IAsyncOperation op => op.IsDone,
        _ => true,
    };

    /// <summary>Runs until the routine yields a wait or ends.</summary>
    internal void Step(double now, Platform.DebugLog log)
    {
        waitingOn = null;
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                log.Exception(e, $"frame task {Name ?? top.GetType().Name} on '{Owner.Name}'");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitInstruction w:
                    w.Begin(now);
                    waitingOn = w;
                    return;
                case IAsyncOperation op when op.IsDone:
                    waitingOn = null; // resumes next frame
                    return;
                case IAsyncOperation op:
                    waitingOn = op;
                    return;
                default:
                    return; // null or anything else: next frame
            }
        }
    }
}
