/*
 * Ties the inherited beat detection to the standard flavour's level output and beat callbacks.
 */
namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's beat and level listener.</summary>
public class AudioEventListener : AudioEventListenerCore
{
    public OnFrequencyChanged? onFrequencyChanged;

    /// <summary>
    /// Each thread has its own subscriber list, so handlers hear only beats raised on their thread.
    /// </summary>
    [field: ThreadStatic] public static event BeatEvent? BeatDetected;

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
    protected override FrequencyOutput? LevelOutput => onFrequencyChanged;
    protected override BeatEvent? BeatSubscribers => BeatDetected;
}
