/*
 * Steps the scene once so there is a frame to read, does one untimed read, then takes the median
 * of repeated reads into the same buffer.
 */
namespace Quirelle.Bench.Drawing;

/// <summary>Reading one 720 × 1280 canvas back into an RGBA buffer.</summary>
public sealed class ReadBackBenchmark : IBenchmark
{
    public string Name => "Draw.ReadBack (720 × 1280 RGBA)";
    public string Goal => "median ≤ 5 ms";
    public bool NeedsDisplay => true;

    public BenchResult Run()
    {
        using var scene = new DrawScene();
        // Four bytes a pixel, 3,686,400 in all.
        var buffer = new byte[720 * 1280 * 4];
        scene.Runtime.Step();
        scene.Render.ReadPixels(buffer);
        var t = Measure.Median(() => scene.Render.ReadPixels(buffer));
        return new BenchResult($"median {Measure.Format(t)}", t <= 0.005);
    }
}
