/*
 * Runs the drawing system on the headless backend, so these tests need no display. Each test
 * installs the backend into a fresh TestEngine, and the two camera tests then call Step to make
 * the camera clear its render texture. Results come back through ReadPixels, or through the native
 * id that a target gains once it has been drawn.
 */
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Runtime;

namespace Quirelle.Engine.Tests.Rendering;

public class HeadlessDrawingTests
{
    [Fact]
    public void Headless_drawing_offers_no_screenshots()
    {
        using var t = new TestEngine();
        DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        Assert.Null(t.Runtime.GetService<IScreenshotSource>());
    }

    [Fact]
    public void A_camera_clears_its_target_and_a_resized_texture_reads_it_back()
    {
        using var t = new TestEngine();
        DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var cam = t.Runtime.CreateObject("Cam").AddComponent<Camera>();
        cam.BackgroundColor = Color.Red;
        cam.TargetTexture = new RenderTexture(16, 8);
        t.Runtime.Step();
        var frame = new Texture2D(2, 2);
        // The 2 × 2 texture takes the target's size first, so that pixel (15, 7), the far corner,
        // exists to be checked below.
        frame.Resize(cam.TargetTexture.Width, cam.TargetTexture.Height);
        frame.ReadPixels(cam.TargetTexture);
        frame.Apply();
        Assert.Equal((16, 8), (frame.Width, frame.Height));
        Assert.Equal(Color.Red, frame.GetPixel(0, 0));
        Assert.Equal(Color.Red, frame.GetPixel(15, 7));
        cam.TargetTexture.Release();
        Assert.False(cam.TargetTexture.IsCreated);
    }

    [Fact]
    public void A_texture_finds_the_backend_of_the_engine_that_drew_it_from_any_thread()
    {
        using var t = new TestEngine();
        DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var cam = t.Runtime.CreateObject("Cam").AddComponent<Camera>();
        cam.BackgroundColor = Color.Blue;
        var target = new RenderTexture(4, 4);
        Assert.Equal(0, target.NativeId); // not drawn yet, and no engine of its own
        cam.TargetTexture = target;
        t.Runtime.Step();

        var id = target.NativeId;
        int elsewhere = 0;
        byte[] pixels = new byte[4 * 4 * 4];
        var other = new Thread(() => { elsewhere = target.NativeId; target.ReadPixels(pixels); });
        other.Start();
        // Join makes the other thread's writes to elsewhere and pixels complete before they are
        // asserted.
        other.Join();

        Assert.NotEqual(0, id);
        Assert.Equal(id, elsewhere);
        Assert.Equal(Color.Blue.ToBytes(), (pixels[0], pixels[1], pixels[2], pixels[3]));
        // This texture was never drawn, so the engine is passed in to say which backend gives it
        // an id.
        Assert.NotEqual(0, new Texture2D(2, 2).NativeIdIn(t.Runtime));
    }
}
