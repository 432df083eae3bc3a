namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's object-position waveform.</summary>
public class ObjectPositionWaveform : ObjectPositionWaveformCore
{
    protected override AudioSamplerCore? Sampler => AudioSampler.instance;
}
