namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's object-scale waveform.</summary>
public class ObjectScaleWaveformVexa : ObjectScaleWaveformCore
{
    protected override AudioSamplerCore? Sampler => AudioSamplerVexa.instance;
}
