namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's equalizer panel.</summary>
public class PanelWaveform : PanelWaveformCore
{
    protected override AudioSamplerCore? Sampler => AudioSampler.instance;
}
