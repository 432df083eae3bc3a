using System.Numerics;

namespace Quirelle.Module.BeatSync;

/// <summary>The Vexa scale pulse; unlike the standard one it does not log the movement's start.</summary>
public class AudioSyncScaleVexa : AudioSyncerVexa
{
    public Vector3 beatScale;
    public Vector3 restScale;

    protected override void BeginMovement() => EffectDrives.Scale(this, Transform, beatScale);

    protected override void RestStep(float factor) => EffectDrives.RestScale(Transform, restScale, factor);
}
