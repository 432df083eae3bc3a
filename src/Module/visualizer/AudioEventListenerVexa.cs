/*
 * Feeds the inherited beat detection from the Vexa sampler and exposes the Vexa outputs.
 */
namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's beat and level listener.</summary>
public class AudioEventListenerVexa : AudioEventListenerCore
{
    public OnFrequencyChangedVexa? onFrequencyChanged;

    /// <summary>
    /// Shared by all listeners on one thread; handlers added on another thread are not called.
    /// </summary>
    [field: ThreadStatic] public static event BeatEvent? BeatDetected;

    protected override AudioSamplerCore? Sampler => AudioSamplerVexa.instance;
    protected override FrequencyOutput? LevelOutput => onFrequencyChanged;
    protected override BeatEvent? BeatSubscribers => BeatDetected;
}
