using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// What both flavours' spectrum readers do: once a frame, the listener's spectrum (128 bins up
/// to half the output rate, first channel, Hamming window) into <see cref="m_audioSpectrum"/>,
/// and bin 0 × 100 published as the flavour's shared level. The mixer caches the spectrum per
/// channel, window and size, so every reader and visualizer asking the same gets one FFT a frame.
/// </summary>
public abstract class SpectrumReader : Component
{
    public const int Bins = 128;

    /// <summary>The latest spectrum; made on the first frame.</summary>
    public float[]? m_audioSpectrum;

    protected abstract void Publish(float level);

    protected override void OnFirstFrame() => m_audioSpectrum = new float[Bins];

    protected override void OnFrame()
    {
        if (m_audioSpectrum is not { Length: > 0 } bins || Runtime?.GetSystem<AudioMixer>() is not { } mixer) return;
        mixer.GetSpectrumData(bins, 0, FftWindow.Hamming);
        Publish(bins[0] * 100);
    }
}
