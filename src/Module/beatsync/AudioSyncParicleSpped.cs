using Quirelle.Engine.Graphics;

namespace Quirelle.Module.BeatSync;

/// <summary>The standard particle-speed pulse of every system of <see cref="list"/> together (moved from the first system's speed).</summary>
public class AudioSyncParicleSpped : AudioSyncer
{
    public float beatFill;
    public float restFill;
    public ParticleSystem[] list = [];

    protected override void BeginMovement() => EffectDrives.Speeds(this, list, beatFill);

    protected override void RestStep(float factor) => EffectDrives.RestSpeeds(list, restFill, factor);
}
