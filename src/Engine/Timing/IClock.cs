namespace Quirelle.Engine.Timing;

/// <summary>
/// The source of engine time. The runtime asks it once per frame how far time has moved;
/// everything timed (frame tasks, invokes, fixed steps, animation, audio) reads the result.
/// </summary>
public interface IClock
{
    /// <summary>Advances to the next frame and returns its duration in seconds.</summary>
    double NextFrame();
}
