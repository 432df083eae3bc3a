namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's curve waveform.</summary>
public class CurveWaveformVexa : CurveWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
