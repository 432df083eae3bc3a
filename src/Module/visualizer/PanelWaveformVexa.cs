namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's equalizer panel.</summary>
public class PanelWaveformVexa : PanelWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
