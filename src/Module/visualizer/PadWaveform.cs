namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's ring pad.</summary>
public class PadWaveform : PadWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
