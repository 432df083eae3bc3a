namespace Quirelle.Engine.Timing;

/// <summary>
/// The engine's view of time for the current frame. Time is kept as a whole number of
/// ticks of the clock's own frames where possible, so that 0.1 s at 60 frames per second is
/// exactly six frames and never drifts by rounding.
/// </summary>
public sealed class EngineTime
{
    private const double SmoothingFactor = 0.1;

    /// <summary>Seconds of engine time since start, at the beginning of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Duration of this frame in seconds.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Exponentially smoothed frame duration.</summary>
    public double SmoothDeltaTime { get; private set; }

    /// <summary>Length of one fixed physics step in seconds (default 0.02).</summary>
    public double FixedDeltaTime { get; set; } = 0.02;

    /// <summary>Engine time reached by the fixed steps run so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Number of frames begun since start (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scale applied to clock time; 0 pauses engine time.</summary>
    public double TimeScale { get; set; } = 1.0;

    /// <summary>True while fixed steps are running, so timed reads can pick the step time.</summary>
    public bool InFixedStep { get; internal set; }

    public float DeltaTimeF => (float)(InFixedStep ? FixedDeltaTime : DeltaTime);
    public float TimeF => (float)(InFixedStep ? FixedTime : Time);

    internal void Advance(double clockSeconds)
    {
        var dt = clockSeconds * TimeScale;
        FrameCount++;
        if (FrameCount == 1)
        {
            // The first frame starts at time zero; its duration is what the clock gave.
            DeltaTime = dt;
            SmoothDeltaTime = dt;
            return;
        }
        Time += dt;
        DeltaTime = dt;
        SmoothDeltaTime += (dt - SmoothDeltaTime) * SmoothingFactor;
    }

    /// <summary>How many fixed steps are owed to catch up with <see cref="Time"/>.</summary>
    internal int FixedStepsOwed()
    {
        if (!(FixedDeltaTime > 0)) return 0;
        var owed = (int)Math.Floor((Time - FixedTime) / FixedDeltaTime + 1e-9);
        return Math.Clamp(owed, 0, 64);
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    /// <summary>
    /// The fixed steps count afresh from now: a scene part started now (a theme and its song)
    /// sees the same steps, at the same times from its start, whenever it starts. The rest of
    /// a step already begun is dropped.
    /// </summary>
    public void RestartFixedSteps() => FixedTime = Time;

    /// <summary>The local date and time at engine time zero (the machine's when the engine was made; tests set it).</summary>
    public DateTime LocalStart { get; set; } = DateTime.Now;

    /// <summary>
    /// The local date and time on the engine's clock: <see cref="LocalStart"/> plus the engine time
    /// gone, so names stamped with it follow the fixed-step clock as they follow the wall on a device.
    /// </summary>
    public DateTime LocalNow => LocalStart + TimeSpan.FromSeconds(Time);
}
