namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's line waveform.</summary>
public class LineWaveformVexa : LineWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
