using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Engine.UI;

namespace Quirelle.Bench.Drawing;

/// <summary>
/// The CPU cost of one frame like the demo's slideshow at 720 × 1280: a background photo, the
/// shown photo and the next one fading in over it (all three covering the canvas), a tinted
/// veil over the whole canvas, a title band and five texts, finished on the device. The figure
/// is the process's CPU time a frame (every thread, the rasteriser's among them), which is what
/// an export's segments running side by side compete for; LP_NUM_THREADS sets the software
/// rasteriser's threads (run once with 1 and once with its default).
/// </summary>
public sealed partial class ThemeFrameBenchmark : IBenchmark
{
    private const int Frames = 120;

    public string Name => "Draw.ThemeFrame (slideshow-like frame, CPU a frame)";
    public string Goal => "≤ 15 ms of CPU a frame with one rasteriser thread";
    public bool NeedsDisplay => true;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public BenchResult Run()
    {
        RaylibWindow.Open(64, 64, "bench", hidden: true);
        using var runtime = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(30), DataDir = Directory.CreateTempSubdirectory("quirelle-bench-").FullName });
        var render = DrawingSetup.Install(runtime, new RaylibBackend());
        var canvas = runtime.CreateObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var photos = Enumerable.Range(0, 3).Select(i => Sprite.Create(Photo(1080, 1440, i))).ToArray();
        Layer(runtime, canvas, photos[0], new Vector2(720, 1280), Vector2.Zero, Color.White);
        Layer(runtime, canvas, photos[1], new Vector2(720, 960), Vector2.Zero, Color.White);
        var incoming = Layer(runtime, canvas, photos[2], new Vector2(720, 960), Vector2.Zero, new Color(1, 1, 1, 0.5f));
        Layer(runtime, canvas, null, new Vector2(720, 1280), Vector2.Zero, new Color(0.1f, 0.05f, 0.2f, 0.35f));
        Layer(runtime, canvas, null, new Vector2(720, 160), new Vector2(0, 520), new Color(0, 0, 0, 0.6f));
        for (var i = 0; i < 5; i++)
        {
            var o = runtime.CreateObject($"Text{i}", canvas, rectTransform: true);
            o.RectTransform!.SizeDelta = new Vector2(640, 60);
            o.RectTransform.AnchoredPosition = new Vector2(0, 540 - i * 250);
            var text = o.AddComponent<Text>();
            text.Content = i == 0 ? "Happy birthday, Mia!" : $"Our day, {DateTime.Today:d MMMM yyyy} — {i}";
            text.FontSize = 40;
        }
        var cam = runtime.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;

        var fade = 0;
        void Frame()
        {
            incoming.Color = new Color(1, 1, 1, (fade++ % 30) / 30f);
            runtime.Step();
            GlFinish();
        }
        for (var i = 0; i < 30; i++) Frame();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) Frame();
        var elapsed = wall.Elapsed.TotalSeconds / Frames;
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpu0).TotalSeconds / Frames;
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } t ? t : "default";
        var stats = render.Backend.Stats;
        // The goal is for one rasteriser thread; with more the figure is shown but not judged.
        var goalMet = threads == "1" && cpu <= 0.015;
        return new BenchResult(
            $"{Measure.Format(cpu)} of CPU a frame, {Measure.Format(elapsed)} of wall time (rasteriser threads: {threads}; " +
            $"{stats.Batches / Math.Max(1, stats.Frames)} batches a frame, {Environment.ProcessorCount} cores" +
            (threads == "1" ? ")" : "; run with LP_NUM_THREADS=1 to judge the goal)"), goalMet);
    }

    private static Image Layer(EngineRuntime runtime, SceneObject canvas, Sprite? sprite, Vector2 size, Vector2 position, Color color)
    {
        var o = runtime.CreateObject("Layer", canvas, rectTransform: true);
        o.RectTransform!.SizeDelta = size;
        o.RectTransform.AnchoredPosition = position;
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    /// <summary>A photo-sized picture with detail in every part, so no sampling shortcut applies.</summary>
    private static Texture2D Photo(int width, int height, int seed)
    {
        var photo = new Texture2D(width, height) { Name = $"photo{seed}" };
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                photo.SetPixel(x, y, new Color((x * (seed + 1) % 256) / 255f, (y % 256) / 255f, ((x ^ y) % 256) / 255f));
        photo.Apply();
        return photo;
    }
}
