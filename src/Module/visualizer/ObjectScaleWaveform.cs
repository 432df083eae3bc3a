namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's object-scale waveform.</summary>
public class ObjectScaleWaveform : ObjectScaleWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
