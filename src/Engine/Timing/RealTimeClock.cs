using System.Diagnostics;

namespace Quirelle.Engine.Timing;

/// <summary>
/// Wall-clock time for the window. A long stall (a debugger, a slow load) is clamped so
/// that one frame never pretends more than <see cref="MaxFrameSeconds"/> passed.
/// </summary>
public sealed class RealTimeClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;

    public double MaxFrameSeconds { get; set; } = 0.25;

    public double NextFrame()
    {
        var now = watch.Elapsed.TotalSeconds;
        var dt = now - last;
        last = now;
        return Math.Clamp(dt, 0, MaxFrameSeconds);
    }
}
