using Quirelle.Engine.Audio;

namespace Quirelle.Bench.Sound;

/// <summary>One 1 024-bin spectrum (a 2 048-sample Blackman-Harris window) of fresh output, cache defeated.</summary>
public sealed class SpectrumBenchmark : IBenchmark
{
    public string Name => "sound-spectrum-1024";
    public string Goal => "median ≤ 30 µs";

    public BenchResult Run()
    {
        var history = new OutputHistory(2);
        var block = new float[4096 * 2];
        var random = new Random(1);
        for (var i = 0; i < block.Length; i++) block[i] = (float)(random.NextDouble() * 2 - 1);
        history.Write(block);
        var bins = new float[1024];
        const int calls = 200;
        void Spectra()
        {
            for (var i = 0; i < calls; i++)
            {
                history.WriteSilence(1); // new output: the cached spectrum is stale
                history.GetSpectrumData(bins, 0, FftWindow.BlackmanHarris);
            }
        }
        // The engine asks for spectra every frame for minutes: measure the optimised code the
        // runtime settles on, not its first quick compile (which takes a fraction of a second
        // of calls to be replaced).
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(1)) Spectra();
        var seconds = Measure.Median(Spectra) / calls;
        return new BenchResult(Measure.Format(seconds), seconds <= 30e-6);
    }
}
