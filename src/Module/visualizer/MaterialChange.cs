namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's material blend by level.</summary>
public class MaterialChange : MaterialChangeCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
