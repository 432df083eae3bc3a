/*
 * Common setup for the audio tests: a TestEngine with an AudioMixer added to its runtime, plus
 * helpers for sources and for clips computed from a formula. Tests take a source, call Play on it
 * and step Runtime. Disposing the rig disposes the engine.
 */
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Tests.Audio;

/// <summary>A fixed-clock engine with a mixer at 48 kHz and 60 frames per second: one frame mixes 800 samples.</summary>
public sealed class AudioTestRig : IDisposable
{
    public AudioTestRig(int outputRate = 48000, double fps = 60)
    {
        // Must come first, because Runtime on the next line reads through Engine.
        Engine = new TestEngine(fps);
        Mixer = Runtime.AddSystem(new AudioMixer { OutputSampleRate = outputRate });
    }

    public TestEngine Engine { get; }
    public EngineRuntime Runtime => Engine.Runtime;
    public AudioMixer Mixer { get; }

    public AudioSource Source(AudioClip clip)
    {
        var s = Runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>A mono clip whose frame i holds <paramref name="value"/>(i).</summary>
    public static AudioClip Clip(int frames, int rate, Func<int, float> value, int channels = 1)
    {
        var clip = AudioClip.Create("test", frames, channels, rate, false);
        var data = new float[frames * channels];
        // Samples are interleaved and all channels of a frame get the same value: in stereo, frame
        // 3 fills places 6 and 7.
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++) data[i * channels + c] = value(i);
        clip.SetData(data, 0);
        return clip;
    }

    public static AudioClip Sine(double hz, int rate, double seconds, float amplitude = 1f) =>
        Clip((int)(rate * seconds), rate, i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate));

    public void Dispose() => Engine.Dispose();
}
