namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's material colour by level.</summary>
public class ColorChangeVexa : ColorChangeCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
