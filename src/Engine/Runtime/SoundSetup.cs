using Quirelle.Engine.Animation;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Recording;

namespace Quirelle.Engine.Runtime;

/// <summary>
/// Adds the sound side of the engine to a runtime: the mixer (with the sound device when asked
/// for and present, else a silent sink), the animator system, the screen recorders' frame
/// hook, and the loaders of audio clips (.mp3, .wav, .ogg bytes), animation clips and
/// animator controllers (JSON documents).
/// </summary>
public static class SoundSetup
{
    public static AudioMixer Install(EngineRuntime runtime, bool withDevice, int outputSampleRate = 48000)
    {
        IAudioOutput? device = withDevice ? RaylibAudioOutput.TryOpen() : null;
        if (withDevice && device == null) runtime.Log.Info("No sound device: mixing to a silent sink");
        var mixer = runtime.AddSystem(new AudioMixer(device) { OutputSampleRate = outputSampleRate });
        runtime.AddSystem(new AnimatorSystem());
        runtime.AddSystem(new ScreenRecorderSystem());

        runtime.AssetLoaders.Register(r => AudioClip.FromDecoded(r.Name, AudioDecoder.Decode(r.ReadBytes())));
        runtime.AssetLoaders.Register(r => AnimationJson.ReadClip(r.ReadBytes(), r.Name));
        runtime.AssetLoaders.Register(r => AnimationJson.ReadController(r.ReadBytes(), r.Name,
            path => (AnimationClip)r.Store.Load(typeof(AnimationClip), path)));
        return mixer;
    }
}
