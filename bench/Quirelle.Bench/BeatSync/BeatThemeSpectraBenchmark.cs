namespace Quirelle.Bench.BeatSync;

/// <summary>
/// Spectra computed a frame by the NeonPulse theme: its reader (128 bins, Hamming, first channel)
/// and its sub-band detector (64 bins, Hann, both channels) ask for three different spectra of
/// the listener. With four more readers and four more detectors asking the same, still three.
/// </summary>
public sealed class BeatThemeSpectraBenchmark : IBenchmark
{
    public string Name => "beat-theme-spectra";
    public string Goal => "3 a frame (one per source, channel, window and size), with 1 or 5 readers and detectors";

    public BenchResult Run()
    {
        double PerFrame(int extra)
        {
            using var scene = new BeatThemeScene(extra);
            scene.Runtime.RunFrames(60);
            var before = scene.SpectraComputed;
            scene.Runtime.RunFrames(600);
            return (scene.SpectraComputed - before) / 600.0;
        }
        var one = PerFrame(0);
        var five = PerFrame(4);
        return new BenchResult($"{one:0.##} a frame with one reader and detector, {five:0.##} with five of each", one == 3 && five == 3);
    }
}
