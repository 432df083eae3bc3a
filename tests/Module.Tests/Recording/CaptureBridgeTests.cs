using Quirelle.Engine.Drawing;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Recording;

/// <summary>The frame-capture bridge against a capturing class that writes down its calls, on the fixed-step clock.</summary>
public class CaptureBridgeTests
{
    /// <summary>
    /// Registers the capturer and any drawing set-up before the engine starts. The `without` name
    /// drops one member from the class, and the caller has to dispose the returned engine.
    /// </summary>
    private static (ModuleTestEngine T, CapturingStandIn Capturer) Started(string? without = null, bool drawing = false)
    {
        var t = new ModuleTestEngine();
        var capturer = new CapturingStandIn();
        capturer.Register(t.Runtime.Host.Jni, without);
        if (drawing) DrawingSetup.Install(t.Runtime, headless: true);
        t.StartToIntermediate();
        return (t, capturer);
    }

    private static T OnCamera<T>(ModuleTestEngine t) where T : FrameCaptureBridge, new()
    {
        var camera = t.Runtime.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        return camera.AddComponent<T>();
    }

    [Theory]
    [InlineData(false, "Quirelle 030224-090521.mp4")]
    [InlineData(true, "Sonavel 030224-090521.mp4")]
    public void Capture_is_named_at_its_start_and_the_final_name_one_second_after_the_stop_on_the_engine_clock(bool vexa, string finalName)
    {
        var (t, capturer) = Started();
        using var _ = t;
        FrameCaptureBridge bridge = vexa ? OnCamera<RrcordOLDVexa>(t) : OnCamera<RrcordOLD>(t);
        // Clock time is LocalStart plus the engine's elapsed seconds, so subtracting those makes
        // it read exactly 21:05:09 now, however long the start took.
        t.Runtime.Time.LocalStart = new DateTime(2024, 2, 3, 21, 5, 9) - TimeSpan.FromSeconds(t.Runtime.Time.Time);

        bridge.StartCapturing();
        // The stamp is day, month, year, then the hour on a 12-hour clock, so 21:05:09 on 3
        // February 2024 gives 030224-090509.
        const string silent = CapturingStandIn.VideoDir + "mute_capturing--030224-090509.mp4";
        Assert.Equal(new[] { "initCapturing 720 1280 15 3000", "startCapturing " + silent }, capturer.Calls);
        Assert.True(bridge.isRunning);

        t.Runtime.RunFor(11); // 21:05:20
        (vexa ? (StateStore)StackManagerVexa.Instance! : StackManager.Instance!).IsExported = true;
        var stopper = t.Runtime.CreateObject("Stopper");
        if (vexa) stopper.AddComponent<StopCapturingVexa>().stopCaptur();
        else stopper.AddComponent<StopCapturing>().stopCaptur();
        Assert.False(bridge.isRunning);
        Assert.Equal("stopCapturing", capturer.Calls[^1]);
        t.Host!.Calls.Clear();

        // The stop falls at 21:05:20. Nothing may be sent after 0.9 s, and 1.1 s is past the
        // one-second delay, so the final name is stamped 21:05:21, written 090521.
        t.Runtime.RunFor(0.9);
        Assert.Empty(t.Host.Calls);
        t.Runtime.RunFor(0.2);
        Assert.Equal(new[] { $".ArrangeActivity AddSound {silent} | {finalName}" }, t.Host.Calls);
    }

    [Fact]
    public void At_60_frames_a_second_about_every_fourth_rendered_frame_is_captured_with_the_texture_it_drew()
    {
        var (t, capturer) = Started(drawing: true);
        using var _ = t;
        var bridge = OnCamera<RrcordOLD>(t);
        t.Runtime.Step();
        bridge.StartCapturing();
        // Drops the init and start calls, leaving only what the rendered frames cause.
        capturer.Calls.Clear();

        t.Runtime.RunFrames(120);

        var frames = capturer.Calls.Where(c => c.StartsWith("captureFrame ")).ToList();
        // 120 frames at 60 a second last 2 s, and every fourth gives 30. One more is allowed for
        // where in the cycle the first capture falls.
        Assert.InRange(frames.Count, 30, 31);
        var canvas = t.Runtime.GetSystem<RenderSystem>()!.Canvas.NativeId;
        // Without this, a canvas that was never created could match captured zeros in the next
        // check.
        Assert.NotEqual(0, canvas);
        Assert.All(frames, f => Assert.Equal("captureFrame " + canvas, f));
    }

    [Fact]
    public void StopCaptur_while_only_previewing_asks_to_watch_again_or_export_and_touches_no_capturer()
    {
        var (t, _) = OpenEditor();
        using var __ = t;
        // Registering after the editor has opened is early enough, because the bridge is only
        // created below. IsExported is left alone, which keeps the stop on its preview path.
        var capturer = new CapturingStandIn();
        capturer.Register(t.Runtime.Host.Jni);
        var bridge = OnCamera<RrcordOLD>(t);
        bridge.StartCapturing();
        capturer.Calls.Clear();

        t.Runtime.CreateObject("Stopper").AddComponent<StopCapturing>().stopCaptur();

        Assert.Equal("PopupAskPreview", UserData.Instance!.Confirm!.Name);
        Assert.DoesNotContain(capturer.Calls, c => c.StartsWith("stopCapturing"));
        Assert.True(bridge.isRunning);
    }

    /// <summary>
    /// Each row removes one member from an otherwise complete class, so the class itself is found
    /// and only that lookup fails.
    /// </summary>
    [Theory]
    [InlineData(JavaClass.ConstructorName, "Can't find Capturing constructor.")]
    [InlineData("initCapturing", "Can't find initCapturing() method.")]
    [InlineData("deleteFile", "Can't find deleteFile() method.")]
    [InlineData("startCapturing", "Can't find startCapturing() method.")]
    [InlineData("captureFrame", "Can't find captureFrame() method.")]
    [InlineData("stopCapturing", "Can't find stopCapturingMethodID() method.")]
    public void Without_a_capturer_set_up_logs_the_error_and_start_and_stop_only_clear_the_flag(string missing, string error)
    {
        var (t, capturer) = Started(without: missing);
        using var _ = t;
        var bridge = OnCamera<RrcordOLD>(t);
        // No step has run since the bridge was added, so the error comes from adding the
        // component, not from a later frame.
        Assert.Contains((LogLevel.Error, error), t.Log.Lines);
        Assert.Null(bridge.capturingObject);

        bridge.StartCapturing();
        bridge.isRunning = true; // as if something had set it: the stop still only clears it
        // Takes the stop past the preview popup, so the missing capturer is what keeps it quiet.
        StackManager.Instance!.IsExported = true;
        t.Host!.Calls.Clear();
        t.Runtime.CreateObject("Stopper").AddComponent<StopCapturing>().stopCaptur();
        // Two seconds outlast the one-second delay, so a late AddSound would be in the host's list
        // by now.
        t.Runtime.RunFor(2);

        Assert.False(bridge.isRunning);
        Assert.Empty(capturer.Calls);
        Assert.Empty(t.Host.Calls);
    }

    [Fact]
    public void A_host_without_the_capturing_class_leaves_the_bridge_idle_with_one_line()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        var bridge = OnCamera<RrcordOLD>(t);
        Assert.Contains(t.Lines, l => l.StartsWith("Err : ") && l.Contains(FrameCaptureBridge.CapturingClass));
        bridge.StartCapturing();
        Assert.False(bridge.isRunning);
    }
}
