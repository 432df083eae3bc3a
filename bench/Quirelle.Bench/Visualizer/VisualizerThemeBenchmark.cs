using Quirelle.App.Preview;
using Quirelle.Engine.Audio;
using Quirelle.Module.Core;
using Quirelle.Module.Visualizer;

namespace Quirelle.Bench.Visualizer;

/// <summary>
/// The heaviest visualizer theme (OrbitSphere: a sphere of 64 cubes, 36 growing bars, a core
/// and a halo coloured by level, sparks, a beat listener) playing the demo song: one engine
/// frame at 60 frames a second without drawing, and how many spectra the song player computes
/// a frame however many components ask.
/// </summary>
public sealed class VisualizerThemeBenchmark : IBenchmark
{
    public string Name => "visualizer-theme-frame";
    public string Goal => "median ≤ 2 ms a frame; 1 spectrum a frame per source, channel, window and size";

    public BenchResult Run()
    {
        using var preview = ThemePreview.Open(ThemePreview.ThemeDir("OrbitSphere"), null, hasDisplay: false, [], draw: false);
        var runtime = preview.Runtime;
        var player = StackManager.Instance!.audioSource!;
        // The frame's code settles into its optimised form over the first second or so.
        preview.Run(3);

        var before = player.History.SpectraComputed;
        const int frames = 600;
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            runtime.Step();
            times[i] = sw.Elapsed.TotalSeconds;
        }
        var spectraPerFrame = (player.History.SpectraComputed - before) / (double)frames;
        Array.Sort(times);
        var median = times[frames / 2];
        var askers = preview.Theme.GetComponentsInChildren<VisualizerFlavour>().Count;
        return new BenchResult(
            $"median {Measure.Format(median)}, 90th percentile {Measure.Format(times[frames * 9 / 10])}; " +
            $"{spectraPerFrame:0.00} spectra computed a frame for {askers} visualizer components",
            median <= 2e-3 && spectraPerFrame <= 1.0);
    }
}
