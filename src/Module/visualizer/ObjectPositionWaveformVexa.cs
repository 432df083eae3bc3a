namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's object-position waveform.</summary>
public class ObjectPositionWaveformVexa : ObjectPositionWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
