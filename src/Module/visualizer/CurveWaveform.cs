namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's curve waveform.</summary>
public class CurveWaveform : CurveWaveformCore
{
    protected override AudioSamplerCore? Sampler => AudioSampler.instance;
}
