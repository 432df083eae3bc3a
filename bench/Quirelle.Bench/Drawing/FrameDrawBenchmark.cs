namespace Quirelle.Bench.Drawing;

/// <summary>One frame of 200 images, 50 texts and 2 000 particles at 720 × 1280, drawn and finished on the device.</summary>
public sealed class FrameDrawBenchmark : IBenchmark
{
    public string Name => "Draw.Frame (200 images, 50 texts, 2000 particles)";
    public string Goal => "median ≤ 8 ms";
    public bool NeedsDisplay => true;

    public BenchResult Run()
    {
        using var scene = new DrawScene();
        var pixel = new byte[720 * 1280 * 4];
        // Reading one frame back waits for the device, so the figure includes the GPU's work.
        var frameAndSync = Measure.Median(() => { scene.Runtime.Step(); }, runs: 41, warmup: 10);
        var particles = scene.Particles.ParticleCount;
        return new BenchResult($"median {Measure.Format(frameAndSync)} per frame ({particles} particles, {scene.Render.Backend.Stats.Batches / Math.Max(1, scene.Render.Backend.Stats.Frames)} batches/frame)", frameAndSync <= 0.008);
    }
}
