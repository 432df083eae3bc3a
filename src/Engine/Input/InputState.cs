using Quirelle.Engine.Core;

namespace Quirelle.Engine.Input;

/// <summary>
/// Key state for one frame. A key pressed between frames (by the window or a script) is
/// down for exactly the next frame: set at its start, cleared at its end.
/// </summary>
public sealed class InputState : EngineSystem
{
    private volatile bool backRequested;
    private volatile bool confirmRequested;

    /// <summary>The back key went down this frame (Escape or the mouse's back button in the window).</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Presses the back key for the next frame; safe from any thread.</summary>
    public void PressBack() => backRequested = true;

    /// <summary>The confirm key (Enter) went down this frame.</summary>
    public bool ConfirmKeyDown { get; private set; }

    /// <summary>Presses the confirm key for the next frame; safe from any thread.</summary>
    public void PressConfirm() => confirmRequested = true;

    public override void BeginFrame()
    {
        BackKeyDown = backRequested;
        backRequested = false;
        ConfirmKeyDown = confirmRequested;
        confirmRequested = false;
    }

    public override void EndFrame() => BackKeyDown = ConfirmKeyDown = false;
}
