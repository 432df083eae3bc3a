namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's material blend by level.</summary>
public class MaterialChangeVexa : MaterialChangeCore
{
    protected override AudioSamplerCore? Sampler => AudioSamplerVexa.instance;
}
