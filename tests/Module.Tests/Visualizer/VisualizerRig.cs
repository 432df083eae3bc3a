using System.Numerics;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests.Visualizer;

/// <summary>
/// A fixed-clock runtime with a mixer, and a song player carrying the standard sampler. At the
/// default 50 frames a second each frame runs exactly one 0.02 s physics step and mixes 960
/// samples at 48 kHz; what a component reads in frame f is the output mixed up to frame f − 1.
/// </summary>
public sealed class VisualizerRig : IDisposable
{
    public VisualizerRig(int rate = 48000, double fps = 50)
    {
        ModuleStatics.Reset();
        DataDir = Directory.CreateTempSubdirectory("quirelle-visualizer-test-").FullName;
        Runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(fps),
            DataDir = DataDir,
            RemoteConfigPath = Path.Combine(DataDir, "remote-config.json"),
            LogSinks = new[] { Log },
        });
        Mixer = Runtime.AddSystem(new AudioMixer { OutputSampleRate = rate });
        Player = Runtime.CreateObject("Player");
        Source = Player.AddComponent<AudioSource>();
        Sampler = Player.AddComponent<AudioSampler>();
    }

    public EngineRuntime Runtime { get; }
    public CaptureLogSink Log { get; } = new();
    public AudioMixer Mixer { get; }
    public SceneObject Player { get; }
    public AudioSource Source { get; }
    public AudioSampler Sampler { get; }
    public string DataDir { get; }

    public IEnumerable<string> Lines => Log.Texts;

    /// <summary>Plays a looping mono clip whose frame i is <paramref name="value"/>(i), at the output rate.</summary>
    public void Play(Func<int, float> value, int frames = 48000)
    {
        var clip = AudioClip.Create("test", frames, 1, Mixer.OutputSampleRate, false);
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = value(i);
        clip.SetData(data, 0);
        Source.Clip = clip;
        Source.Loop = true;
        Source.Play();
    }

    /// <summary>A constant level, the same in every sample.</summary>
    public void PlayConstant(float level) => Play(_ => level);

    public void Frames(int n) => Runtime.RunFrames(n);

    public SceneObject Object(string name, Vector3 position = default, SceneObject? parent = null)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ModuleStatics.Reset();
        // Workers still running (the bundle cache prepares its folder on one) would make the folder again.
        SpinWait.SpinUntil(() => Runtime.Background.Pending == 0, TimeSpan.FromSeconds(30));
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
