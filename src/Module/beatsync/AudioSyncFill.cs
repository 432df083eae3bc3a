using Quirelle.Engine.UI;

namespace Quirelle.Module.BeatSync;

/// <summary>The standard fill pulse of the image on its own object: to <see cref="beatFill"/> on a beat, back to <see cref="restFill"/> between beats.</summary>
public class AudioSyncFill : AudioSyncer
{
    public float beatFill;
    public float restFill;

    protected override void BeginMovement() => EffectDrives.Fill(this, GetComponent<Image>(), beatFill);

    protected override void RestStep(float factor) => EffectDrives.RestFill(GetComponent<Image>(), restFill, factor);
}
