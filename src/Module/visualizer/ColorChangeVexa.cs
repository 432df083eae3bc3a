namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's material colour by level.</summary>
public class ColorChangeVexa : ColorChangeCore
{
    protected override AudioSamplerCore? Sampler => AudioSamplerVexa.instance;
}
