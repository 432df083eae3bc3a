namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's sampler.</summary>
public class AudioSamplerVexa : AudioSamplerCore
{
    public static AudioSamplerVexa? instance;

    protected override AudioSamplerCore? Registered { get => instance; set => instance = (AudioSamplerVexa?)value; }
}
