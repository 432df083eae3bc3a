namespace Quirelle.Engine.Tasks;

/// <summary>
/// What a frame task may yield. <c>yield return null</c> waits for the next frame; a nested
/// <see cref="System.Collections.IEnumerator"/> runs to its end first; a frame task (<c>Core.FrameTask</c>)
/// or an <see cref="IAsyncOperation"/> waits until it is done.
/// </summary>
public abstract class WaitInstruction
{
    internal abstract bool Ready(double now);
    internal virtual void Begin(double now) { }
}

public static class Wait
{
    /// <summary>Waits until this many seconds of engine time have passed.</summary>
    public static WaitInstruction Seconds(double seconds) => new WaitSeconds(seconds);

    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition, true);

    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(condition, false);

    /// <summary>Waits until the current frame has been drawn.</summary>
    public static WaitInstruction EndOfFrame { get; } = new WaitEndOfFrame();

    public static WaitInstruction Frames(int count) => new WaitFrames(count);
}

internal sealed class WaitSeconds(double seconds) : WaitInstruction
{
    private double resumeAt;
    internal override void Begin(double now) => resumeAt = now + seconds;
    // The tolerance absorbs float sums: 0.1 s at 60 frames per second resumes after six frames.
    internal override bool Ready(double now) => now >= resumeAt - 1e-7;
}

internal sealed class WaitUntil(Func<bool> condition, bool until) : WaitInstruction
{
    internal override bool Ready(double now) => condition() == until;
}

internal sealed class WaitEndOfFrame : WaitInstruction
{
    internal override bool Ready(double now) => true;
}

internal sealed class WaitFrames(int count) : WaitInstruction
{
    private int left;
    internal override void Begin(double now) => left = count;
    internal override bool Ready(double now) => --left <= 0;
}
