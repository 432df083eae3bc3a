using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Headless;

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
        frame.Resize(cam.TargetTexture.Width, cam.TargetTexture.Height);
        frame.ReadPixels(cam.TargetTexture);
        frame.Apply();
        Assert.Equal((16, 8), (frame.Width, frame.Height));
        Assert.Equal(Color.Red, frame.GetPixel(0, 0));
        Assert.Equal(Color.Red, frame.GetPixel(15, 7));
        cam.TargetTexture.Release();
        Assert.False(cam.TargetTexture.IsCreated);
    }
}
