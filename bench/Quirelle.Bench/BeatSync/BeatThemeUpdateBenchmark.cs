using System.Diagnostics;

namespace Quirelle.Bench.BeatSync;

/// <summary>One engine frame of the NeonPulse theme with the demo song, without drawing: beat effects, cubes, animation, mixing.</summary>
public sealed class BeatThemeUpdateBenchmark : IBenchmark
{
    public string Name => "beat-theme-update";
    public string Goal => "median ≤ 2 ms a frame";

    public BenchResult Run()
    {
        using var scene = new BeatThemeScene();
        scene.Runtime.RunFrames(600);   // ten seconds: the runtime's optimised code, the song well in
        var times = new double[1200];
        for (var i = 0; i < times.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            scene.Runtime.Step();
            times[i] = sw.Elapsed.TotalSeconds;
        }
        Array.Sort(times);
        var median = times[times.Length / 2];
        return new BenchResult($"{Measure.Format(median)} (90th percentile {Measure.Format(times[times.Length * 9 / 10])})", median <= 2e-3);
    }
}
