using Quirelle.Engine.Core;

namespace Quirelle.Engine.Input;

/// <summary>
/// Key state for one frame. A key pressed between frames (by the window or a script) is
/// down for exactly the next frame: set at its start, cleared at its end. Typing (text and
/// editing keys) is kept in the order it came and handed to the next frame the same way.
/// </summary>
public sealed class InputState : EngineSystem
{
    private volatile bool backRequested;
    private volatile bool confirmRequested;
    private volatile bool submitRequested;
    private volatile int moveRequested;
    private readonly object typingGate = new();
    private List<Typing> typingRequested = new();

    /// <summary>The back key went down this frame (Escape or the mouse's back button in the window).</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Presses the back key for the next frame; safe from any thread.</summary>
    public void PressBack() => backRequested = true;

    /// <summary>The confirm key (Enter) went down this frame.</summary>
    public bool ConfirmKeyDown { get; private set; }

    /// <summary>Presses the confirm key for the next frame; safe from any thread.</summary>
    public void PressConfirm() => confirmRequested = true;

    /// <summary>The press key (Space) went down this frame: it presses the focused button and nothing else.</summary>
    public bool SubmitKeyDown { get; private set; }

    /// <summary>Presses the press key for the next frame; safe from any thread.</summary>
    public void PressSubmit() => submitRequested = true;

    /// <summary>The arrow key that went down this frame, or <see cref="MoveDirection.None"/>.</summary>
    public MoveDirection MoveKeyDown { get; private set; }

    /// <summary>Presses an arrow key for the next frame; safe from any thread.</summary>
    public void PressMove(MoveDirection direction) => moveRequested = (int)direction;

    /// <summary>What was typed since the last frame, in order: text (typed or pasted) and editing keys.</summary>
    public IReadOnlyList<Typing> Typed { get; private set; } = [];

    /// <summary>Types text (characters, or a paste) for the next frame; safe from any thread.</summary>
    public void Type(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (typingGate) typingRequested.Add(Typing.Of(text));
    }

    /// <summary>Presses an editing key for the next frame; safe from any thread.</summary>
    public void PressEditKey(EditKey key)
    {
        if (key == EditKey.None) return;
        lock (typingGate) typingRequested.Add(Typing.Of(key));
    }

    public override void BeginFrame()
    {
        lock (typingGate)
        {
            Typed = typingRequested.Count == 0 ? [] : typingRequested;
            if (typingRequested.Count > 0) typingRequested = new List<Typing>();
        }
        SubmitKeyDown = submitRequested;
        submitRequested = false;
        MoveKeyDown = (MoveDirection)moveRequested;
        moveRequested = 0;
        BackKeyDown = backRequested;
        backRequested = false;
        ConfirmKeyDown = confirmRequested;
        confirmRequested = false;
    }

    public override void EndFrame()
    {
        BackKeyDown = ConfirmKeyDown = SubmitKeyDown = false;
        MoveKeyDown = MoveDirection.None;
        Typed = [];
    }
}
