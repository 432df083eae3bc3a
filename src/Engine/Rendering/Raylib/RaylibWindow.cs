using System.Numerics;
using Raylib_cs;

namespace Quirelle.Engine.Rendering.Raylib;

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
    }

    public static bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    public static void SetTargetFps(int fps) => Raylib_cs.Raylib.SetTargetFPS(fps);

    /// <summary>The back key: Escape, a device's back key, or the mouse's back button (the desktop's back gesture).</summary>
    public static bool BackPressed => Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Back)
        || Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Back);

    /// <summary>The confirm key: Enter on the main keyboard or the keypad.</summary>
    public static bool ConfirmPressed => Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter);

    /// <summary>A Shift key is held.</summary>
    public static bool ShiftDown => Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);

    /// <summary>The select key: Space.</summary>
    public static bool SelectPressed => Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Space);

    /// <summary>The arrow keys that went down since the last frame.</summary>
    public static IEnumerable<Input.ArrowKey> ArrowsPressed()
    {
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Left)) yield return Input.ArrowKey.Left;
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Right)) yield return Input.ArrowKey.Right;
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Up)) yield return Input.ArrowKey.Up;
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Down)) yield return Input.ArrowKey.Down;
    }

    /// <summary>The paths of the files and folders dropped onto the window since the last frame (read once: the list is then freed).</summary>
    public static string[] TakeDroppedFiles() => Raylib_cs.Raylib.IsFileDropped() ? Raylib_cs.Raylib.GetDroppedFiles() : [];

    public static void SetSize(int width, int height) => Raylib_cs.Raylib.SetWindowSize(width, height);

    public static bool ScreenshotPressed => Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12);

    public static Vector2 MousePosition => Raylib_cs.Raylib.GetMousePosition();

    public static bool MouseDown => Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);

    public static float Wheel => Raylib_cs.Raylib.GetMouseWheelMove();

    public static int Width => Raylib_cs.Raylib.GetScreenWidth();

    public static int Height => Raylib_cs.Raylib.GetScreenHeight();

    /// <summary>The window's size when it was last closed (0 × 0 before), so the program can open it so again.</summary>
    public static (int Width, int Height) LastSize { get; private set; }

    public static void Close()
    {
        if (!IsOpen) return;
        LastSize = (Width, Height);
        Raylib_cs.Raylib.CloseWindow();
    }
}
