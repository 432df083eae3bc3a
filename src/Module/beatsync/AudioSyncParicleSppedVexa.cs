using Quirelle.Engine.Graphics;

namespace Quirelle.Module.BeatSync;

/// <summary>The particle-speed pulse of the system on its own object, looked up afresh on each beat and each rest step.</summary>
public class AudioSyncParicleSppedVexa : AudioSyncerVexa
{
    public ParticleSystem? ps;
    public float beatFill;
    public float restFill;

    protected override void BeginMovement()
    {
        ps = GetComponent<ParticleSystem>();
        EffectDrives.Speed(this, ps, beatFill);
    }

    protected override void RestStep(float factor)
    {
        ps = GetComponent<ParticleSystem>();
        EffectDrives.RestSpeed(ps, restFill, factor);
    }
}
