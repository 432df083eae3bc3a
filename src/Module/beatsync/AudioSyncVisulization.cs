using System.Numerics;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.UI;

namespace Quirelle.Module.BeatSync;

/// <summary>The standard scale pulse of a visualization object; on a beat it also takes its particle system's main module.</summary>
public class AudioSyncVisulization : AudioSyncer
{
    public ParticleSystem? ps;
    public ParticleMain? pMain;
    public ColorEffect? effect;
    public ParticleVelocityOverLifetime? pVelo;
    public Vector3 beatScale;
    public Vector3 restScale;

    protected override void BeginMovement()
    {
        if (ps != null) pMain = ps.Main;
        EffectDrives.Scale(this, Transform, beatScale, logInitial: true);
    }

    protected override void RestStep(float factor) => EffectDrives.RestScale(Transform, restScale, factor);
}
