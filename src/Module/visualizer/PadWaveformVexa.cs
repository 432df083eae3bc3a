namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's ring pad.</summary>
public class PadWaveformVexa : PadWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
