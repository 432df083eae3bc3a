using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quirelle.Bench.Drawing;

/// <summary>
/// One frame of 200 images, 50 texts and 2 000 particles at 720 × 1280, drawn and finished on
/// the device. A step alone only queues the rasteriser's work, so each timed frame is a step
/// followed by waiting for the device to finish (what the window's frame needs before showing;
/// no swap or vsync wait is counted). The figure is split into the step on this thread (the
/// engine's layout and batching, measured alone on the headless backend, and the driver's vertex
/// work) and the wait for the rasteriser. A frame that also reads the canvas back, as recording
/// does, is shown beside it.
/// </summary>
public sealed partial class FrameDrawBenchmark : IBenchmark
{
    // The window runs for minutes: warm up long enough for the JIT's optimised code to be in use.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);
    private const int Runs = 41;

    public string Name => "Draw.Frame (200 images, 50 texts, 2000 particles)";
    public string Goal => "median ≤ 8 ms";
    public bool NeedsDisplay => true;

    // The context Raylib made current on this thread; Raylib itself has no call that waits for the device.
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public BenchResult Run()
    {
        double engine;
        using (var headless = new DrawScene(headless: true))
        {
            Warm(() => headless.Runtime.Step());
            engine = Measure.Median(() => headless.Runtime.Step(), Runs);
        }

        using var scene = new DrawScene();
        void Frame()
        {
            scene.Runtime.Step();
            GlFinish();
        }
        Warm(Frame);
        var frames = new double[Runs];
        var steps = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var sw = Stopwatch.StartNew();
            scene.Runtime.Step();
            steps[i] = sw.Elapsed.TotalSeconds;
            GlFinish();
            frames[i] = sw.Elapsed.TotalSeconds;
        }
        var frame = Median(frames);
        var step = Median(steps);
        var pixels = new byte[720 * 1280 * 4];
        var recording = Measure.Median(() => { scene.Runtime.Step(); scene.Render.ReadPixels(pixels); }, Runs, warmup: 20);
        var stats = scene.Render.Backend.Stats;
        return new BenchResult(
            $"median {Measure.Format(frame)} per frame: step {Measure.Format(step)} on this thread (engine {Measure.Format(engine)}, " +
            $"driver's vertex work {Measure.Format(Math.Max(0, step - engine))}), rasteriser {Measure.Format(Math.Max(0, frame - step))}; " +
            $"with a read-back each frame {Measure.Format(recording)} " +
            $"({scene.Particles.ParticleCount} particles, {stats.Batches / Math.Max(1, stats.Frames)} batches/frame, {Environment.ProcessorCount} cores)",
            frame <= 0.008);
    }

    private static void Warm(Action frame)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < WarmUp) frame();
    }

    private static double Median(double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
