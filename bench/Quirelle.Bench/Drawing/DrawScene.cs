/*
 * Builds a repeatable scene that a benchmark can step frame after frame under the same load. The
 * constructor opens the window, creates the runtime, installs the drawing system on the chosen
 * backend, fills the scene and runs one frame. Callers then step Runtime themselves and use Render
 * and Particles for pixels, statistics and the particle count.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Engine.UI;

namespace Quirelle.Bench.Drawing;

/// <summary>
/// A 720 × 1280 frame of 200 images, 50 texts and 2 000 particles, drawn through Raylib in a
/// hidden window (or, headless, only laid out and batched: the engine's own share of a frame).
/// </summary>
internal sealed class DrawScene : IDisposable
{
    public DrawScene(bool headless = false)
    {
        // The window opens in the headless case too; the flag only picks the backend below.
        RaylibWindow.Open(64, 64, "bench", hidden: true);
        Runtime = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(60), DataDir = Directory.CreateTempSubdirectory("quirelle-bench-").FullName });
        Render = DrawingSetup.Install(Runtime, headless ? new HeadlessBackend() : new RaylibBackend());
        var canvas = Runtime.CreateObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var photo = new Texture2D(256, 256) { Name = "photo" };
        for (var y = 0; y < 256; y++)
            for (var x = 0; x < 256; x++) photo.SetPixel(x, y, new Color(x / 255f, y / 255f, 0.5f));
        var sprite = Sprite.Create(photo);
        // The fixed seed repeats the same positions and angles, so both backends get the same
        // layout.
        var random = new Random(3);
        for (var i = 0; i < 200; i++)
        {
            var o = Runtime.CreateObject($"Image{i}", canvas, rectTransform: true);
            o.RectTransform!.SizeDelta = new Vector2(120, 120);
            // With half a side of 60, an unrotated image reaches at most 300 + 60 = 360 across and
            // 580 + 60 = 640 up or down, half of 720 × 1280.
            o.RectTransform.AnchoredPosition = new Vector2(random.Next(-300, 300), random.Next(-580, 580));
            o.Transform.LocalEulerAngles = new Vector3(0, 0, random.Next(0, 360));
            var img = o.AddComponent<Image>();
            img.Sprite = sprite;
            img.Color = new Color(1, 1, 1, 0.8f);
        }
        for (var i = 0; i < 50; i++)
        {
            var o = Runtime.CreateObject($"Text{i}", canvas, rectTransform: true);
            o.RectTransform!.SizeDelta = new Vector2(500, 60);
            // Rows are 24 apart but 60 high, so neighbouring boxes overlap; the last sits at -600
            // + 49 × 24 = 576.
            o.RectTransform.AnchoredPosition = new Vector2(0, -600 + i * 24);
            var text = o.AddComponent<Text>();
            text.Content = $"Happy <b>birthday</b> <color=\"#FFD700FF\">No. {i}</color> — “our day”";
            text.FontSize = 28;
        }
        var cam = Runtime.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.Nothing;
        var ps = Runtime.CreateObject("Particles").AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = 2000;
        ps.Main.StartLifetime = 1000;
        ps.Main.StartSpeed = 0.01f;
        ps.Main.StartSize = 0.05f;
        ps.Shape.Kind = ParticleShapeKind.Box;
        ps.Shape.BoxSize = new Vector3(5, 9, 1);
        // Nothing is emitted by rate: the single Emit below supplies all 2000, and the long
        // lifetime set above keeps the count steady while frames are timed.
        ps.Emission.RateOverTime = 0;
        ps.Play();
        ps.Emit(2000);
        Particles = ps;
        // Runs the first frame here, keeping it out of the callers' timings.
        Runtime.Step();
    }

    public EngineRuntime Runtime { get; }
    public RenderSystem Render { get; }
    public ParticleSystem Particles { get; }

    public void Dispose() => Runtime.Dispose();
}
