/*
 * Times the audio mixer alone: eight looping sources play generated tones, and batches of mixing
 * calls go through Measure.Median, whose result is divided back to the cost of one call.
 */
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;

namespace Quirelle.Bench.Sound;

/// <summary>Mixing one 60 fps frame (800 samples at 48 kHz) of 8 playing stereo 44.1 kHz sources, resampled.</summary>
public sealed class MixBenchmark : IBenchmark
{
    public string Name => "sound-mix-8-sources";
    public string Goal => "median ≤ 0.2 ms";

    public BenchResult Run()
    {
        using var runtime = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(60), DataDir = Path.GetTempPath() });
        var mixer = runtime.AddSystem(new AudioMixer());
        for (var s = 0; s < 8; s++)
        {
            var clip = AudioClip.Create($"song{s}", 44100 * 20, 2, 44100, false);
            var data = new float[44100 * 20 * 2];
            for (var i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.01f * (s + 1)) * 0.1f;
            clip.SetData(data, 0);
            var source = runtime.CreateObject($"Source{s}").AddComponent<AudioSource>();
            source.Clip = clip;
            // Looping keeps all eight sources in the mix throughout: 36 batches (5 warm-up, 31
            // timed) of 50 × 800 samples are 30 s of output, longer than the 20 s clip.
            source.Loop = true;
            source.Volume = 0.8f;
            source.Play();
        }
        runtime.Step();
        // Batching makes each timed run long against the stopwatch's own cost.
        const int frames = 50;
        var seconds = Measure.Median(() =>
        {
            for (var i = 0; i < frames; i++) mixer.MixFrames(800);
        }) / frames;
        return new BenchResult(Measure.Format(seconds), seconds <= 0.2e-3);
    }
}
