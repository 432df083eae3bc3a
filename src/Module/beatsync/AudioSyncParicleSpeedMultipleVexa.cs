using Quirelle.Engine.Graphics;

namespace Quirelle.Module.BeatSync;

/// <summary>The Vexa particle-speed pulse of every system of <see cref="list"/> together (moved from the first system's speed).</summary>
public class AudioSyncParicleSpeedMultipleVexa : AudioSyncerVexa
{
    public float beatFill;
    public float restFill;
    public ParticleSystem[] list = [];

    protected override void BeginMovement() => EffectDrives.Speeds(this, list, beatFill);

    protected override void RestStep(float factor) => EffectDrives.RestSpeeds(list, restFill, factor);
}
