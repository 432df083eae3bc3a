namespace Quirelle.Module.BeatSync;

/// <summary>The Vexa flavour's spectrum reader; only Vexa beat effects read its level.</summary>
public class AudioSpectrumVexa : SpectrumReader
{
    [ThreadStatic] public static float spectrumValue;

    protected override void Publish(float level) => spectrumValue = level;
}
