namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's material blend by level.</summary>
public class MaterialChangeVexa : MaterialChangeCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
