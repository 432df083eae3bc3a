namespace Quirelle.Module.Visualizer;

/// <summary>
/// The frequency bands the sampler answers for (stored as 32-bit integers). <see cref="Decibal"/>
/// is the whole audible band for one level; for the one-value-per-element queries it selects
/// the raw waveform instead of a band.
/// </summary>
public enum FrequencyRange
{
    SubBase = 0,
    Bass = 1,
    LowMidrange = 2,
    Midrange = 3,
    UpperMidrange = 4,
    High = 5,
    VeryHigh = 6,
    Decibal = 7,
}
