using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;

namespace Quirelle.App.Window;

/// <summary>
/// The program in its window: a real-time engine stepped once per drawn frame until the
/// window closes or the engine asks to quit; the 720 × 1280 canvas is letterboxed to fit. The
/// desktop host answers the module with its screens, and the window opens at its last size.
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
        var (width, height) = WindowSize.Load();
        RaylibWindow.Open(width, height);
        // The desktop host answers the module's calls as the app's own screens would.
        var runtime = EngineSetup.Start(new RealTimeClock(), [new ConsoleLogSink()], hasDisplay: true,
            rt => rt.Host.Register(EngineSetup.CreateDesktopHost(rt, withScreens: true, Host.Desktop.Capture.CaptureFolder.UserVideos(), new WindowExport(rt))), soundDevice: true);
        try
        {
            WindowRunner.Run(runtime, maxFrames: maxFrames, afterFrame: SceneMapWriter.FromEnvironment(runtime) is { } map ? map.AfterFrame : null);
            WindowSize.Save(RaylibWindow.LastSize);
            return 0;
        }
        finally
        {
            runtime.Host.DrainUiThread();
            runtime.Dispose();
        }
    }
}
