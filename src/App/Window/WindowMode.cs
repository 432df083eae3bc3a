using Quirelle.Engine.Input;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Timing;
using Raylib_cs;

namespace Quirelle.App.Window;

/// <summary>
/// The program in its window: a real-time engine stepped once per drawn frame until the
/// window closes or the engine asks to quit. The window shows the engine's screen at half
/// size, so a 720 × 1280 portrait screen fits on a desktop.
/// </summary>
public static class WindowMode
{
    public static int Run(int? maxFrames)
    {
        // The native window library crashes instead of failing when there is no display at all.
        if (!EngineSetup.HasDisplay)
        {
            Console.Error.WriteLine("error: the window needs a display (DISPLAY is not set; run under xvfb-run -a for a virtual one)");
            return 1;
        }
        var runtime = EngineSetup.Start(new RealTimeClock(), [new ConsoleLogSink()], hasDisplay: true);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(runtime.Screen.Width / 2, runtime.Screen.Height / 2, "Quirelle");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("error: the window could not be opened (no display? run under xvfb-run -a)");
                return 1;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not a way out
            Raylib.SetTargetFPS(60);
            var input = runtime.GetSystem<InputState>();
            var frames = 0;
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && (maxFrames == null || frames < maxFrames))
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) input?.PressBack();
                runtime.Step();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
                frames++;
            }
            Raylib.CloseWindow();
            return 0;
        }
        finally
        {
            runtime.Host.DrainUiThread();
            runtime.Dispose();
        }
    }
}
