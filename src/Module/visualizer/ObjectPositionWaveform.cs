namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's object-position waveform.</summary>
public class ObjectPositionWaveform : ObjectPositionWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
