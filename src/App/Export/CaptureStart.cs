using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Module.Recording;

namespace Quirelle.App.Export;

/// <summary>
/// Starts the host's frame capture in the frame in which the recording scene's song starts,
/// after the song has started and before that frame is drawn: the capture's first picture is
/// then the theme's first, as the screen recorder's is (it is started before the song). Started
/// once that frame had been drawn, the capture began a picture into the theme, a picture after
/// its sound.
/// </summary>
internal sealed class CaptureStart(string recordingScene) : EngineSystem
{
    public bool Started { get; private set; }

    public override void BeforeRender()
    {
        if (Started || Runtime.Scenes.Active?.Name != recordingScene || !ModuleExport.SongPlaying()) return;
        Started = true;
        Runtime.Host.Deliver("Main Camera", nameof(FrameCaptureBridge.StartCapturing), "");
    }
}
