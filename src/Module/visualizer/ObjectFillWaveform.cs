namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's image-fill waveform.</summary>
public class ObjectFillWaveform : ObjectFillWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
