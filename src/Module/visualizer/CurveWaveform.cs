namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's curve waveform.</summary>
public class CurveWaveform : CurveWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
