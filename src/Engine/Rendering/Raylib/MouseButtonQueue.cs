using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>A mouse button going down or up, with where the pointer was then (window pixels).</summary>
public readonly record struct MouseTransition(MouseButton Button, bool Down, Vector2 Position);

/// <summary>
/// Every mouse button press and release, in order, as the windowing layer reports them. The
/// window library itself keeps only the button's state now and one frame ago, so a press and
/// release that both arrive between two frames (a quick click while a frame is long, during a
/// load) would be lost. The queue puts its own button callback in front of the library's (which
/// it still calls, so the library's state stays right). Where the windowing layer's functions
/// cannot be found (<see cref="Installed"/> false), callers read the button's state instead.
/// </summary>
public static unsafe class MouseButtonQueue
{
    private static readonly Queue<MouseTransition> Pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static nint installedOn;

    /// <summary>True once the queue receives the window's button events.</summary>
    public static bool Installed => installedOn != 0;

    /// <summary>Why the queue could not be installed, for the log; null when it was.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Puts the queue's callback on the open window (once a window; again after it is opened anew).</summary>
    public static void Install()
    {
        var symbols = LocalSymbols.Of("raylib", "GetWindowHandle");
        var current = symbols?.Address("glfwGetCurrentContext") ?? 0;
        var setCallback = symbols?.Address("glfwSetMouseButtonCallback") ?? 0;
        if (current == 0 || setCallback == 0)
        {
            Problem = "the window library's button callback is out of reach; clicks are read once a frame";
            installedOn = 0;
            return;
        }
        var window = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (window == 0 || window == installedOn) return;
        lock (Pending) Pending.Clear();
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
        previous = set(window, &OnButton);
        installedOn = window;
        Problem = null;
    }

    /// <summary>Forgets the window (it was closed); the next <see cref="Install"/> starts afresh.</summary>
    public static void Uninstall()
    {
        installedOn = 0;
        previous = null;
        lock (Pending) Pending.Clear();
    }

    /// <summary>The oldest transition not yet taken, if any.</summary>
    public static bool TryTake(out MouseTransition transition)
    {
        lock (Pending) return Pending.TryDequeue(out transition);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Called by the windowing layer's event pump, on the window's thread; the library's own handler first keeps its state right.
        if (previous != null) previous(window, button, action, mods);
        lock (Pending) Pending.Enqueue(new MouseTransition((MouseButton)button, action != 0, Raylib_cs.Raylib.GetMousePosition()));
    }
}
