/*
 * Keeps a per-thread slot separate from the standard flavour's, so both samplers can be registered
 * at once.
 */
namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's sampler.</summary>
public class AudioSamplerVexa : AudioSamplerCore
{
    [ThreadStatic] public static AudioSamplerVexa? instance;

    protected override AudioSamplerCore? Registered { get => instance; set => instance = (AudioSamplerVexa?)value; }
}
