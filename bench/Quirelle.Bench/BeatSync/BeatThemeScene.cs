using Quirelle.Engine.Audio;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Engine.UI;
using Quirelle.Engine.Video;
using Quirelle.Module;
using Quirelle.Module.BeatSync;

namespace Quirelle.Bench.BeatSync;

/// <summary>
/// The NeonPulse theme (the heavier of the beat themes: 15 beat effects, 11 cubes on a sub-band
/// detector, spinning rings) cloned under a canvas on the fixed 60 fps clock with the demo song
/// playing; no drawing system, so a step is the engine's update alone. <paramref name="extraReaders"/>
/// adds that many more spectrum readers and sub-band detectors, to show that more askers do
/// not mean more spectra.
/// </summary>
public sealed class BeatThemeScene : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("quirelle-bench-beat-").FullName;

    public BeatThemeScene(int extraReaders = 0)
    {
        Runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(60),
            DataDir = dataDir,
            RemoteConfigPath = Path.Combine(dataDir, "remote-config.json"),
            LogSinks = [],
        });
        Mixer = SoundSetup.Install(Runtime, withDevice: false);
        DrawingSetup.RegisterLoaders(Runtime.AssetLoaders);
        VideoClip.RegisterLoader(Runtime);
        ModuleTypes.Install(Runtime);
        var content = ContentDir();
        var canvas = Runtime.CreateObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        Theme = Runtime.Instantiate(SourceBundles.LoadTemplate(Runtime, Path.Combine(content, "themes", "NeonPulse")), canvas);
        Song = Runtime.CreateObject("Song").AddComponent<AudioSource>();
        Song.Clip = AudioClip.FromDecoded("demo-song", AudioDecoder.Decode(File.ReadAllBytes(Path.Combine(content, "demo", "songs", "demo-song.mp3"))));
        Song.Loop = true;
        Song.Play();
        for (var i = 0; i < extraReaders; i++)
        {
            Runtime.CreateObject("Reader" + i).AddComponent<AudioSpectrum>();
            var detector = Runtime.CreateObject("Detector" + i).AddComponent<SubbandBeatDetection>();
            (detector.numSubbands, detector.FFTWindow) = (2, FftWindow.Hann);
        }
    }

    public EngineRuntime Runtime { get; }
    public AudioMixer Mixer { get; }
    public SceneObject Theme { get; }
    public AudioSource Song { get; }

    /// <summary>Spectra actually computed so far, over the listener and the song's own output.</summary>
    public int SpectraComputed => Mixer.Listener.SpectraComputed + Song.History.SpectraComputed;

    private static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "themes", "NeonPulse"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/themes/NeonPulse not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
