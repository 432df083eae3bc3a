/*
 * Gives the inherited sampler code a per-thread slot for the standard flavour.
 */
namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's sampler.</summary>
public class AudioSampler : AudioSamplerCore
{
    [ThreadStatic] public static AudioSampler? instance;

    /// <summary>
    /// Assigning another flavour's sampler throws at the cast.
    /// </summary>
    protected override AudioSamplerCore? Registered { get => instance; set => instance = (AudioSampler?)value; }
}
