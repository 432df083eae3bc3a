namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's equalizer panel.</summary>
public class PanelWaveform : PanelWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
