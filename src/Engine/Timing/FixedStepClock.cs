namespace Quirelle.Engine.Timing;

/// <summary>
/// Every frame lasts exactly 1 / fps seconds. Used by tests, scripts and exports, so that
/// a run is repeatable frame by frame and can go faster than real time.
/// </summary>
public sealed class FixedStepClock : IClock
{
    public FixedStepClock(double framesPerSecond = 60)
    {
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        FramesPerSecond = framesPerSecond;
    }

    public double FramesPerSecond { get; }

    public double NextFrame() => 1.0 / FramesPerSecond;
}
