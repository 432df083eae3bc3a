namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's circle of objects that follows the song.</summary>
public class CircleWaveformVexa : CircleWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
