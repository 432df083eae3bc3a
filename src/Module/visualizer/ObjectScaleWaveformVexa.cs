namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's object-scale waveform.</summary>
public class ObjectScaleWaveformVexa : ObjectScaleWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
