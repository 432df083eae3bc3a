using Quirelle.Engine.Core;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Input;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Runtime;

/// <summary>
/// The window loop: opens the resizable window (and installs drawing if not done yet), then
/// each frame reads the mouse (as canvas taps, drags and wheel), Escape as the back key, Enter as
/// the confirm key, typing (<see cref="RaylibTyping"/>), Space and the arrow keys, files dropped onto the window, and F12
/// as a screenshot into <c>DataDir/screenshots</c>, steps the engine and shows the canvas
/// letterboxed, at 60 frames per second. Closing the window, <see cref="EngineRuntime.Quit"/> or
/// <paramref name="maxFrames"/> frames (for a smoke check) end it. <paramref name="afterFrame"/>
/// runs after each frame is shown.
/// </summary>
public static class WindowRunner
{
    public static void Run(EngineRuntime runtime, int fps = 60, int? maxFrames = null, Action? afterFrame = null)
    {
        RaylibWindow.Open();
        RaylibWindow.SetTargetFps(fps);
        var render = runtime.GetSystem<RenderSystem>() ?? DrawingSetup.Install(runtime, headless: false);
        if (render.Backend is not RaylibBackend backend)
            throw new InvalidOperationException("the window needs the Raylib backend; install drawing with headless: false");
        var input = runtime.GetSystem<InputState>()!;
        var pointer = runtime.GetService<PointerInput>()!;
        try
        {
            var frames = 0;
            while (!RaylibWindow.CloseRequested && !runtime.QuitRequested && (maxFrames == null || frames++ < maxFrames))
            {
                var canvas = render.Canvas;
                var view = Letterbox.Fit(canvas.Width, canvas.Height, RaylibWindow.Width, RaylibWindow.Height);
                var p = Letterbox.ToCanvas(RaylibWindow.MousePosition, view, canvas.Width, canvas.Height);
                // Canvas pixels to UI units (the UI lays out in the reference canvas).
                pointer.Position = p * (RectTransform.CanvasSize.Y / canvas.Height);
                pointer.Down = RaylibWindow.MouseDown;
                pointer.Wheel += RaylibWindow.Wheel;
                // Keys from the window's queue: a quick tap within one slow frame is not lost.
                var pressed = RaylibWindow.TakePressedKeys();
                if (RaylibWindow.BackPressed(pressed)) input.PressBack();
                if (RaylibWindow.ConfirmPressed(pressed)) input.PressConfirm();
                RaylibTyping.Feed(input, pressed);
                if (RaylibWindow.SelectPressed(pressed)) input.PressSelect();
                foreach (var arrow in RaylibWindow.ArrowsPressed(pressed)) input.PressArrow(arrow);
                input.ShiftHeld = RaylibWindow.ShiftDown;
                input.Drop(RaylibWindow.TakeDroppedFiles());
                var shot = RaylibWindow.ScreenshotPressed(pressed);

                runtime.Step();

                if (shot)
                {
                    var path = Path.Combine(runtime.DataDir, "screenshots", $"shot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                    render.SaveScreenshot(path);
                    runtime.Log.Info($"Screenshot saved to {path}");
                }
                backend.Present(canvas.Target(backend));
                afterFrame?.Invoke();
            }
        }
        finally
        {
            render.Shutdown();
            backend.Dispose();
            RaylibWindow.Close();
        }
    }
}
