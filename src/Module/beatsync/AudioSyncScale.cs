using System.Numerics;

namespace Quirelle.Module.BeatSync;

/// <summary>Pulses its object's scale: to <see cref="beatScale"/> on a beat, back to <see cref="restScale"/> between beats.</summary>
public class AudioSyncScale : AudioSyncer
{
    public Vector3 beatScale;
    public Vector3 restScale;

    protected override void BeginMovement() => EffectDrives.Scale(this, Transform, beatScale, logInitial: true);

    protected override void RestStep(float factor) => EffectDrives.RestScale(Transform, restScale, factor);
}
