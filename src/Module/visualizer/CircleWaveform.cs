namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's circle of objects that follows the song.</summary>
public class CircleWaveform : CircleWaveformCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
