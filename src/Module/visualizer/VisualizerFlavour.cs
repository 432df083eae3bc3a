using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// A component that reads the song through its flavour's sampler. The flavour twins differ only
/// in <see cref="Flavour"/>; the rest of each visualizer is written once in its core class.
/// While a flavour has no sampler the audio-driven part of a component's update is skipped:
/// what it moves stays where it is until a sampler is enabled.
/// </summary>
public abstract class VisualizerFlavour : Component
{
    /// <summary>The flavour whose sampler this component reads.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The flavour's sampler singleton, or null while there is none.</summary>
    protected AudioSamplerCore? Sampler => Flavour.Sampler;

    /// <summary>One value per element by the visualizers' query convention: the waveform for <see cref="FrequencyRange.Decibal"/>, else the band's spectrum.</summary>
    protected float[]? Values(int audioSource, FrequencyRange range, int count, bool absolute)
    {
        var sampler = Sampler;
        if (sampler == null) return null;
        return range == FrequencyRange.Decibal
            ? sampler.GetAudioSamples(audioSource, count, absolute)
            : sampler.GetFrequencyData(audioSource, range, count, absolute);
    }

    /// <summary>One level: the waveform's RMS for <see cref="FrequencyRange.Decibal"/>, else the band's mean.</summary>
    protected float? Level(int audioSource, FrequencyRange range)
    {
        var sampler = Sampler;
        if (sampler == null) return null;
        return range == FrequencyRange.Decibal ? sampler.GetRMS(audioSource) : sampler.GetFrequencyVol(audioSource, range);
    }

    protected float SmoothDeltaTime => (float)(Runtime?.Time.SmoothDeltaTime ?? 0);

    protected float DeltaTime => Runtime?.Time.DeltaTimeF ?? 0;

    protected static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
