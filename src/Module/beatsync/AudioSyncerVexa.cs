namespace Quirelle.Module.BeatSync;

/// <summary>The Vexa flavour's beat-sync base: the beat rule on the Vexa reader's level.</summary>
public class AudioSyncerVexa : BeatSyncer
{
    protected override float SharedLevel => AudioSpectrumVexa.spectrumValue;
}
