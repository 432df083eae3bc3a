namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's material colour by level.</summary>
public class ColorChange : ColorChangeCore
{
    protected override AudioSamplerCore? Sampler => AudioSampler.instance;
}
