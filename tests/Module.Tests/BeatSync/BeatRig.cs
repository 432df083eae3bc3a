using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Module.BeatSync;

namespace Quirelle.Module.Tests.BeatSync;

/// <summary>
/// A fixed-clock engine at a chosen frame rate with the module installed, optionally with the
/// mixer; the shared beat level can be set frame by frame, as a spectrum reader would set it.
/// </summary>
public sealed class BeatRig : IDisposable
{
    public BeatRig(double fps = 60, bool sound = false)
    {
        DataDir = Directory.CreateTempSubdirectory("quirelle-beat-test-").FullName;
        Runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(fps),
            DataDir = DataDir,
            RemoteConfigPath = Path.Combine(DataDir, "remote-config.json"),
            LogSinks = new[] { Log },
        });
        if (sound) Mixer = SoundSetup.Install(Runtime, withDevice: false);
        ModuleTypes.Install(Runtime);
    }

    public EngineRuntime Runtime { get; }
    public AudioMixer? Mixer { get; }
    public CaptureLogSink Log { get; } = new();
    public string DataDir { get; }

    public int Beats => Log.Texts.Count(t => t == "beat");

    public T Add<T>(string name = "Effect", bool rect = true) where T : Component, new() =>
        Runtime.CreateObject(name, rectTransform: rect).AddComponent<T>();

    /// <summary>One frame with the standard shared level at <paramref name="level"/>.</summary>
    public void Frame(float level)
    {
        AudioSpectrum.spectrumValue = level;
        Runtime.Step();
    }

    public void Frames(params float[] levels)
    {
        foreach (var l in levels) Frame(l);
    }

    /// <summary>A mono clip of clicks: a low positive thump of 30 ms every <paramref name="every"/> seconds, starting at <paramref name="first"/>.</summary>
    public static AudioClip ClickTrack(double seconds, double every = 0.5, double first = 0.25, int rate = 48000)
    {
        var frames = (int)(seconds * rate);
        var data = new float[frames];
        var pulse = (int)(0.03 * rate);
        for (var at = first; at < seconds; at += every)
        {
            var start = (int)(at * rate);
            for (var i = 0; i < pulse && start + i < frames; i++)
                data[start + i] = 0.8f * MathF.Sin(MathF.PI * i / pulse);
        }
        var clip = AudioClip.Create("clicks", frames, 1, rate, false);
        clip.SetData(data, 0);
        return clip;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // Workers still running (the bundle cache prepares its folder on one) would make the folder again.
        SpinWait.SpinUntil(() => Runtime.Background.Pending == 0, TimeSpan.FromSeconds(30));
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
