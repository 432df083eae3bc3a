namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's line waveform.</summary>
public class LineWaveform : LineWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
