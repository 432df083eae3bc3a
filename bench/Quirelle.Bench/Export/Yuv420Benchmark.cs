using Quirelle.Engine.Recording;

namespace Quirelle.Bench.Export;

/// <summary>Converting one 720 × 1280 RGBA picture to the YUV 4:2:0 the encoder takes, on one thread (the encoder's writer).</summary>
public sealed class Yuv420Benchmark : IBenchmark
{
    public string Name => "export-yuv420-picture";
    public string Goal => "median ≤ 1.5 ms a picture (FFmpeg's own conversion: about 3.7 ms of processor time)";

    public BenchResult Run()
    {
        const int w = 720, h = 1280;
        var rgba = new byte[w * h * 4];
        new Random(7).NextBytes(rgba);
        var yuv = new byte[Yuv420Converter.Size(w, h)];
        var median = Measure.Median(() => Yuv420Converter.Convert(rgba, w, h, yuv), runs: 101, warmup: 20);
        return new BenchResult($"median {Measure.Format(median)} a picture", median <= 1.5e-3);
    }
}
