namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's material colour by level.</summary>
public class ColorChange : ColorChangeCore
{
    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
