using System.Numerics;
using Raylib_cs;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>The mouse as one frame sees it: the left button, where the pointer is (window pixels), and whether the back button went down.</summary>
public readonly record struct MouseFrame(bool Down, Vector2 Position, bool BackPressed);

/// <summary>The native window and its input. Open it before installing the Raylib backend.</summary>
public static class RaylibWindow
{
    public static bool IsOpen => Raylib_cs.Raylib.IsWindowReady();

    /// <summary>Opens a resizable window (hidden for tests and benchmarks). Escape does not close it: it is the back key.</summary>
    public static void Open(int width = 450, int height = 800, string title = "Quirelle", bool hidden = false)
    {
        if (IsOpen) return;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!IsOpen) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        // A window a person uses takes every click, even one pressed and let go within a slow frame.
        if (!hidden)
        {
            MouseButtonQueue.Install();
            leftDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            if (MouseButtonQueue.Problem is { } problem) Console.Error.WriteLine(problem);
        }
    }

    public static bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    public static void SetTargetFps(int fps) => Raylib_cs.Raylib.SetTargetFPS(fps);

    /// <summary>
    /// The keys that went down since the last frame, in order, from the window's queue: a key
    /// pressed and let go within one frame (a quick tap while a frame is slow) still counts.
    /// Read once a frame; the queue is then empty.
    /// </summary>
    public static IReadOnlyList<KeyboardKey> TakePressedKeys()
    {
        var keys = new List<KeyboardKey>();
        for (var k = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed()) keys.Add(k);
        return keys;
    }

    /// <summary>The back key: Escape, a device's back key, or the mouse's back button (the desktop's back gesture, <see cref="MouseFrame.BackPressed"/>).</summary>
    public static bool BackPressed(IReadOnlyList<KeyboardKey> pressed, MouseFrame mouse) =>
        pressed.Contains(KeyboardKey.Escape) || pressed.Contains(KeyboardKey.Back) || mouse.BackPressed;

    /// <summary>The confirm key: Enter on the main keyboard or the keypad.</summary>
    public static bool ConfirmPressed(IReadOnlyList<KeyboardKey> pressed) => pressed.Contains(KeyboardKey.Enter) || pressed.Contains(KeyboardKey.KpEnter);

    /// <summary>A Shift key is held.</summary>
    public static bool ShiftDown => Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);

    /// <summary>The select key: Space.</summary>
    public static bool SelectPressed(IReadOnlyList<KeyboardKey> pressed) => pressed.Contains(KeyboardKey.Space);

    /// <summary>The arrow keys among the keys pressed, in order.</summary>
    public static IEnumerable<Input.ArrowKey> ArrowsPressed(IReadOnlyList<KeyboardKey> pressed)
    {
        foreach (var key in pressed)
        {
            switch (key)
            {
                case KeyboardKey.Left: yield return Input.ArrowKey.Left; break;
                case KeyboardKey.Right: yield return Input.ArrowKey.Right; break;
                case KeyboardKey.Up: yield return Input.ArrowKey.Up; break;
                case KeyboardKey.Down: yield return Input.ArrowKey.Down; break;
            }
        }
    }

    /// <summary>The paths of the files and folders dropped onto the window since the last frame (read once: the list is then freed).</summary>
    public static string[] TakeDroppedFiles() => Raylib_cs.Raylib.IsFileDropped() ? Raylib_cs.Raylib.GetDroppedFiles() : [];

    public static void SetSize(int width, int height) => Raylib_cs.Raylib.SetWindowSize(width, height);

    public static bool ScreenshotPressed(IReadOnlyList<KeyboardKey> pressed) => pressed.Contains(KeyboardKey.F12);

    private static readonly Queue<MouseTransition> LeftBacklog = new();
    private static bool leftDown;

    /// <summary>
    /// The mouse for this frame (read once a frame). With the button queue, the left button
    /// moves by one press or release a frame, at the place it happened: a press and release
    /// that came within one frame are seen as a press this frame and a release the next, so a
    /// quick click is never lost. Without it, the button's state now.
    /// </summary>
    public static MouseFrame TakeMouse()
    {
        if (!MouseButtonQueue.Installed)
            return new(Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left), Raylib_cs.Raylib.GetMousePosition(), Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Back));
        var back = false;
        while (MouseButtonQueue.TryTake(out var t))
        {
            if (t.Button == MouseButton.Left) LeftBacklog.Enqueue(t);
            else if (t.Button == MouseButton.Back && t.Down) back = true;
        }
        if (!LeftBacklog.TryDequeue(out var left)) return new(leftDown, Raylib_cs.Raylib.GetMousePosition(), back);
        leftDown = left.Down;
        return new(left.Down, left.Position, back);
    }

    public static float Wheel => Raylib_cs.Raylib.GetMouseWheelMove();

    public static int Width => Raylib_cs.Raylib.GetScreenWidth();

    public static int Height => Raylib_cs.Raylib.GetScreenHeight();

    /// <summary>The window's size when it was last closed (0 × 0 before), so the program can open it so again.</summary>
    public static (int Width, int Height) LastSize { get; private set; }

    public static void Close()
    {
        if (!IsOpen) return;
        LastSize = (Width, Height);
        MouseButtonQueue.Uninstall();
        LeftBacklog.Clear();
        leftDown = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}
