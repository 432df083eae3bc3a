namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's line waveform.</summary>
public class LineWaveformVexa : LineWaveformCore
{
    protected override AudioSamplerCore? Sampler => AudioSamplerVexa.instance;
}
