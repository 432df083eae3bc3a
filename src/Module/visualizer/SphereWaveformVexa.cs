namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's sphere of objects that follows the song.</summary>
public class SphereWaveformVexa : SphereWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
