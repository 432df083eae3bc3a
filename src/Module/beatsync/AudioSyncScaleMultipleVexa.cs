using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.BeatSync;

/// <summary>Pulses the scale of every object of <see cref="list"/> together (moved from the first object's scale).</summary>
public class AudioSyncScaleMultipleVexa : AudioSyncerVexa
{
    public SceneObject[] list = [];
    public Vector3 beatScale;
    public Vector3 restScale;

    protected override void BeginMovement() => EffectDrives.Scales(this, list, beatScale);

    protected override void RestStep(float factor) => EffectDrives.RestScales(list, restScale, factor);
}
