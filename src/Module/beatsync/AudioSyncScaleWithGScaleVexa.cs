using System.Numerics;
using Quirelle.Engine.UI;

namespace Quirelle.Module.BeatSync;

/// <summary>Pulses its own scale and flashes its own colour effect's grey-scale strength on each beat (scale first).</summary>
public class AudioSyncScaleWithGScaleVexa : AudioSyncerVexa
{
    public Vector3 beatScale;
    public Vector3 restScale;
    public float beatGScale;
    public float restGScale;

    protected override void BeginMovement()
    {
        EffectDrives.Scale(this, Transform, beatScale);
        EffectDrives.Grey(this, GetComponent<ColorEffect>(), beatGScale);
    }

    protected override void RestStep(float factor)
    {
        EffectDrives.RestScale(Transform, restScale, factor);
        EffectDrives.RestGrey(GetComponent<ColorEffect>(), restGScale, factor);
    }
}
