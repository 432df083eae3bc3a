namespace Quirelle.Engine.Core;

/// <summary>
/// A subsystem that takes part in every frame (animation, audio mixing, drawing, recording).
/// The runtime calls the phases in this order each frame; systems run in the order added.
/// </summary>
public abstract class EngineSystem
{
    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>Start of the frame, after host messages and scene switches.</summary>
    public virtual void BeginFrame() { }

    /// <summary>After components' frame calls and frame tasks (animation runs here).</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After late-frame calls, before drawing (audio is mixed here).</summary>
    public virtual void BeforeRender() { }

    /// <summary>Draws the frame.</summary>
    public virtual void Render() { }

    /// <summary>After drawing and end-of-frame waits (recorders capture here).</summary>
    public virtual void EndFrame() { }

    public virtual void Shutdown() { }
}
