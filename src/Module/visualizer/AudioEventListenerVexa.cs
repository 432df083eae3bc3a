/*
 * Ties the inherited beat detection to the Vexa flavour's level output and beat callbacks.
 */
namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's beat and level listener.</summary>
public class AudioEventListenerVexa : AudioEventListenerCore
{
    public OnFrequencyChangedVexa? onFrequencyChanged;

    /// <summary>
    /// Static per thread: a handler hears all Vexa listeners there and stays subscribed until
    /// removed.
    /// </summary>
    [field: ThreadStatic] public static event BeatEvent? BeatDetected;

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
    protected override FrequencyOutput? LevelOutput => onFrequencyChanged;
    protected override BeatEvent? BeatSubscribers => BeatDetected;
}
