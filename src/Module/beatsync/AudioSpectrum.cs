namespace Quirelle.Module.BeatSync;

/// <summary>The standard flavour's spectrum reader; every standard beat effect reads its level.</summary>
public class AudioSpectrum : SpectrumReader
{
    /// <summary>Bin 0 of the latest listener spectrum × 100.</summary>
    [ThreadStatic] public static float spectrumValue;

    protected override void Publish(float level) => spectrumValue = level;
}
