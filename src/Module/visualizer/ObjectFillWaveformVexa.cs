namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's image-fill waveform.</summary>
public class ObjectFillWaveformVexa : ObjectFillWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
