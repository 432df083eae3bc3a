using Quirelle.Engine.UI;

namespace Quirelle.Module.BeatSync;

/// <summary>Flashes the grey-scale strength of its own colour effect to <see cref="beatGScale"/> on a beat and lets it drift back to <see cref="restGScale"/>.</summary>
public class AudioSyncScaleWithGrayscale : AudioSyncer
{
    public float beatGScale;
    public float restGScale;

    protected override void BeginMovement() => EffectDrives.Grey(this, GetComponent<ColorEffect>(), beatGScale, EffectDrives.MoveToScale);

    protected override void RestStep(float factor) => EffectDrives.RestGrey(GetComponent<ColorEffect>(), restGScale, factor);
}
