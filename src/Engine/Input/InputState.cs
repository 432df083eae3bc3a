using System.Collections.Concurrent;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Input;

/// <summary>The arrow keys, as the screens move through their grids and lists with them.</summary>
public enum ArrowKey { Left, Right, Up, Down }

/// <summary>
/// Key state for one frame. A key pressed between frames (by the window or a script) is
/// down for exactly the next frame: set at its start, cleared at its end. Typing (text and
/// editing keys) is kept in the order it came and handed to the next frame the same way, and so
/// are the arrow keys and the files dropped onto the window (<see cref="DroppedFiles"/>).
/// </summary>
public sealed class InputState : EngineSystem
{
    private volatile bool backRequested;
    private volatile bool confirmRequested;
    private volatile bool selectRequested;
    private readonly object typingGate = new();
    private List<Typing> typingRequested = new();
    private readonly ConcurrentQueue<ArrowKey> arrowsRequested = new();
    private readonly ConcurrentQueue<string> dropsRequested = new();

    /// <summary>The back key went down this frame (Escape or the mouse's back button in the window).</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Presses the back key for the next frame; safe from any thread.</summary>
    public void PressBack() => backRequested = true;

    /// <summary>
    /// Takes this frame's back key for whoever asks first (a screen in front of the scenes, at the
    /// start of the frame): true when it was down; it is then up for everything after.
    /// </summary>
    public bool TakeBack()
    {
        var down = BackKeyDown;
        BackKeyDown = false;
        return down;
    }

    /// <summary>The confirm key (Enter) went down this frame.</summary>
    public bool ConfirmKeyDown { get; private set; }

    /// <summary>Presses the confirm key for the next frame; safe from any thread.</summary>
    public void PressConfirm() => confirmRequested = true;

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

    /// <summary>The select key (Space) went down this frame: outside a text field it takes the item in focus, as a click would.</summary>
    public bool SelectKeyDown { get; private set; }

    /// <summary>Presses the select key for the next frame; safe from any thread.</summary>
    public void PressSelect() => selectRequested = true;

    /// <summary>A Shift key is held this frame (the window sets it before each frame; a script or test may set it too).</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>The arrow keys that went down this frame, in the order pressed.</summary>
    public IReadOnlyList<ArrowKey> ArrowKeysDown { get; private set; } = [];

    /// <summary>Presses an arrow key for the next frame; safe from any thread.</summary>
    public void PressArrow(ArrowKey key) => arrowsRequested.Enqueue(key);

    /// <summary>The paths of the files and folders dropped onto the window this frame, in the order dropped.</summary>
    public IReadOnlyList<string> DroppedFiles { get; private set; } = [];

    /// <summary>Drops files or folders onto the window for the next frame; safe from any thread.</summary>
    public void Drop(IEnumerable<string> paths)
    {
        foreach (var path in paths) dropsRequested.Enqueue(path);
    }

    public override void BeginFrame()
    {
        lock (typingGate)
        {
            Typed = typingRequested.Count == 0 ? [] : typingRequested;
            if (typingRequested.Count > 0) typingRequested = new List<Typing>();
        }
        BackKeyDown = backRequested;
        backRequested = false;
        ConfirmKeyDown = confirmRequested;
        confirmRequested = false;
        SelectKeyDown = selectRequested;
        selectRequested = false;
        ArrowKeysDown = Drain(arrowsRequested);
        DroppedFiles = Drain(dropsRequested);
    }

    public override void EndFrame()
    {
        BackKeyDown = ConfirmKeyDown = SelectKeyDown = false;
        Typed = [];
        ArrowKeysDown = [];
        DroppedFiles = [];
    }

    private static IReadOnlyList<T> Drain<T>(ConcurrentQueue<T> queue)
    {
        if (queue.IsEmpty) return [];
        var items = new List<T>();
        while (queue.TryDequeue(out var item)) items.Add(item);
        return items;
    }
}
