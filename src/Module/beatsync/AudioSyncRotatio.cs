using Quirelle.Module.Theme;

namespace Quirelle.Module.BeatSync;

/// <summary>Pulses the turning speed of the <see cref="RotateImage"/> on its own object: <see cref="beatRotate"/> on a beat, <see cref="restRotate"/> between beats.</summary>
public class AudioSyncRotatio : AudioSyncer
{
    public float beatRotate;
    public float restRotate;

    protected override void BeginMovement() => EffectDrives.Rotation(this, GetComponent<RotateImage>(), beatRotate);

    protected override void RestStep(float factor) => EffectDrives.RestRotation(GetComponent<RotateImage>(), restRotate, factor);
}
