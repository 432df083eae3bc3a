using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Drawing;

/// <summary>
/// Draws each frame: first every camera with a target texture (by depth), then the canvas:
/// cleared black, the cameras without a target under the UI, then the canvases in sort order,
/// each tree in hierarchy order with its masks, then the overlay pass (<see cref="IOverlayDrawer"/>). The canvas is a drawing target of the screen's
/// size; the window shows it letterboxed and screenshots and recorders read it.
/// </summary>
public sealed class RenderSystem : EngineSystem, IScreenshotSource, Rendering.IFrameSource, INativeTextureReader, IDrawnCanvas
{
    private readonly UiDrawContext ui;
    private readonly SceneDrawContext scene;
    private readonly Overlay overlay;
    private RenderTexture? canvas;

    public RenderSystem(IRenderBackend backend)
    {
        Backend = backend;
        ui = new UiDrawContext(backend);
        scene = new SceneDrawContext(backend);
        overlay = new Overlay(backend);
    }

    public IRenderBackend Backend { get; }

    /// <summary>The canvas target, the screen's size (720 × 1280 unless the resolution was changed).</summary>
    public RenderTexture Canvas
    {
        get
        {
            var s = Runtime.Screen;
            if (canvas == null || canvas.Width != s.Width || canvas.Height != s.Height)
            {
                canvas?.Release();
                canvas = new RenderTexture(s.Width, s.Height) { Name = "Canvas" };
            }
            return canvas;
        }
    }

    // A recorder without a picture source of its own records the canvas.
    int Rendering.IFrameSource.Width => Canvas.Width;
    int Rendering.IFrameSource.Height => Canvas.Height;
    void Rendering.IFrameSource.ReadFrame(Span<byte> rgba) => Canvas.ReadPixels(rgba);

    /// <summary>The drawing targets this system draws into: the canvas and the cameras' target textures.</summary>
    private RenderTexture? TargetNamed(int nativeId)
    {
        if (nativeId == 0) return null;
        if (canvas != null && canvas.NativeId == nativeId) return canvas;
        foreach (var o in Runtime.AllObjects())
            foreach (var cam in o.GetComponents<Camera>())
                if (cam.TargetTexture is { } rt && rt.NativeId == nativeId) return rt;
        return null;
    }

    public (int Width, int Height)? SizeOf(int nativeId) => TargetNamed(nativeId) is { } t ? (t.Width, t.Height) : null;

    public bool Read(int nativeId, Span<byte> rgba)
    {
        if (TargetNamed(nativeId) is not { } t) return false;
        t.ReadPixels(rgba);
        return true;
    }

    /// <summary>UI graphics drawn in the last frame, bottom first, with their clip (for tap hit tests).</summary>
    public IReadOnlyList<(Graphic Graphic, RectF? Clip)> LastDrawnGraphics => ui.Drawn;

    (int Width, int Height) IDrawnCanvas.CanvasSize => (Canvas.Width, Canvas.Height);

    /// <summary>
    /// Set while an export replays the frames before its part of the video: the frame's layout
    /// still runs (it moves rectangles that later frames start from) and the cameras still report
    /// their frames, but nothing is drawn or read back. Drawing changes no scene state, so the
    /// frames after it come out the same.
    /// </summary>
    public bool SkipDrawing { get; set; }

    public override void Render()
    {
        if (!SkipDrawing)
        {
            DrawFrame();
            return;
        }
        RunLayout();
        PrepareGlyphs();
        // The cameras still say they rendered, in the order they draw: what paces itself by
        // their frames (a frame capture) keeps the count it would keep with drawing.
        var cameras = EnabledCameras();
        foreach (var cam in cameras)
            if (cam.TargetTexture != null) cam.RaiseRendered();
        foreach (var cam in cameras)
            if (cam.TargetTexture == null) cam.RaiseRendered();
    }

    private List<Camera> EnabledCameras() => Runtime.AllObjects().Where(o => o.ActiveInHierarchy)
        .SelectMany(o => o.GetComponents<Camera>()).Where(c => c.Enabled).OrderBy(c => c.Depth).ToList();

    /// <summary>Draws one frame into the canvas.</summary>
    public void DrawFrame()
    {
        Backend.Stats.Frames++;
        RunLayout();
        var cameras = EnabledCameras();
        var renderers = Runtime.AllObjects().Where(o => o.ActiveInHierarchy)
            .SelectMany(o => o.GetComponents<Renderer>()).Where(r => r.Enabled).ToList();
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not { } rt) continue;
            Backend.BeginTarget(rt.Target(Backend));
            DrawCamera(cam, renderers, rt.Width, rt.Height);
            Backend.EndTarget();
            cam.RaiseRendered();
        }

        var target = Canvas;
        Backend.BeginTarget(target.Target(Backend));
        Backend.Clear(Color.Black);
        foreach (var cam in cameras)
            if (cam.TargetTexture == null) DrawCamera(cam, renderers, target.Width, target.Height);
        DrawUi(target);
        overlay.DrawAll(Runtime);
        Backend.EndTarget();
        foreach (var cam in cameras)
            if (cam.TargetTexture == null) cam.RaiseRendered();
    }

    /// <summary>Aspect fitters and layout groups, parents before children, so a frame draws settled rectangles.</summary>
    public void RunLayout()
    {
        foreach (var o in Runtime.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is AspectRatioFitter { Enabled: true, IsDestroyed: false } f) f.FitNow();
                else if (c is LayoutGroup { Enabled: true, IsDestroyed: false } g) g.LayoutNow();
            }
        }
    }

    private void DrawCamera(Camera cam, List<Renderer> renderers, int width, int height)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor: Backend.Clear(cam.BackgroundColor); break;
        }
        var t = cam.Owner.Transform;
        scene.CameraRight = t.Right;
        scene.CameraUp = t.Up;
        scene.CameraPosition = t.Position;
        Backend.Begin3D(cam.ViewProjection(width / (float)height));
        foreach (var r in renderers)
        {
            try { r.Draw(scene); }
            catch (Exception e) { Runtime.Log.Exception(e, r.GetType().Name); }
        }
        Backend.End3D();
    }

    private void DrawUi(RenderTexture target)
    {
        ui.Begin(UiScale(target), target.Height);
        foreach (var root in UiRoots()) DrawTree(root, ColorEffectParams.None);
        ui.Flush();
        ui.SetClip(null);
    }

    private float UiScale(RenderTexture target) =>
        Runtime.FindComponent<CanvasScaler>()?.ScaleFactorFor(target.Width, target.Height) ?? target.Height / RectTransform.CanvasSize.Y;

    /// <summary>The root canvases in the order they draw: by sort order, then scene order.</summary>
    private List<SceneObject> UiRoots() => Runtime.AllObjects()
        .Where(o => o.ActiveInHierarchy && o.GetComponent<Canvas>() is { Enabled: true } && o.Parent?.GetComponentInParent<Canvas>() == null)
        .Select((o, i) => (o, i)).OrderBy(x => x.o.GetComponent<Canvas>()!.SortOrder).ThenBy(x => x.i).Select(x => x.o).ToList();

    /// <summary>A frame not drawn still fills the glyph atlas as its drawing would, in the same order.</summary>
    private void PrepareGlyphs()
    {
        var scale = UiScale(Canvas);
        foreach (var root in UiRoots()) PrepareTree(root, scale);
    }

    private void PrepareTree(SceneObject obj, float scale)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components)
        {
            if (c is not Text { Enabled: true, IsDestroyed: false } text) continue;
            try { text.PrepareGlyphs(scale); }
            catch (Exception e) { Runtime.Log.Exception(e, nameof(Text)); }
        }
        foreach (var child in obj.Children) PrepareTree(child, scale);
    }

    private void DrawTree(SceneObject obj, ColorEffectParams inherited)
    {
        if (!obj.ActiveSelf) return;
        RectF? restore = null;
        var masked = false;
        if (obj.GetComponent<RectMask>() is { Enabled: true } && obj.Transform is RectTransform mrt)
        {
            restore = ui.PushClip(mrt.WorldBounds);
            masked = true;
        }
        var effect = obj.GetComponent<ColorEffect>() is { Enabled: true } ce ? ce.Params : inherited;
        foreach (var c in obj.Components)
        {
            if (c is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            ui.Effect = effect;
            try
            {
                g.Draw(ui);
                ui.Drawn.Add((g, ui.Clip));
            }
            catch (Exception e) { Runtime.Log.Exception(e, g.GetType().Name); }
        }
        // The effect reaches this object's graphics only, as the colour-effect component does.
        ui.Effect = ColorEffectParams.None;
        foreach (var child in obj.Children) DrawTree(child, ColorEffectParams.None);
        if (masked) ui.SetClip(restore);
    }

    /// <summary>Reads the canvas into an RGBA buffer (width × height × 4, rows top to bottom).</summary>
    public void ReadPixels(Span<byte> rgba) => Canvas.ReadPixels(rgba);

    public void SaveScreenshot(string path)
    {
        var c = Canvas;
        var pixels = new byte[c.Width * c.Height * 4];
        c.ReadPixels(pixels);
        Imaging.PngWriter.Write(path, c.Width, c.Height, pixels);
    }

    public override void Shutdown()
    {
        canvas?.Release();
        canvas = null;
    }
}
