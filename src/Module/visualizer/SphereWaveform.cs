namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's sphere of objects that follows the song.</summary>
public class SphereWaveform : SphereWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
