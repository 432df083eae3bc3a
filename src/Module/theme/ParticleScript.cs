using Quirelle.Engine.Graphics;
using Quirelle.Module.BeatSync;
using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

/// <summary>
/// Speeds up the theme's particle systems (the slot filler's list) when the sub-band energy
/// reaches <see cref="energyToReactTo"/>, and lets them ease back to speed 1 every frame at
/// <see cref="smoothnessChange"/> per second (0 never changes a speed).
/// </summary>
public class ParticleScript : Quirelle.Engine.Core.Component
{
    public SubbandBeatDetection? selectedBeatDetection;
    /// <summary>Not read.</summary>
    public int[] subbandsToEar = [];
    public int smoothnessChange;
    public float energyToReactTo;
    public float particleSpeed = 1;

    private float Factor => (float)(Runtime?.Time.SmoothDeltaTime ?? 0) * smoothnessChange;

    private static ParticleSystem[]? Systems => Singleton.Alive(VideoImageLoop.instance)?.particalsystemList;

    protected override void OnFirstFrame()
    {
        selectedBeatDetection = SubbandBeatDetection.Find(this.Engine());
        if (selectedBeatDetection != null) selectedBeatDetection.subBand.OnBeat += OnBeat;
    }

    protected override void OnDestroyed()
    {
        if (selectedBeatDetection != null) selectedBeatDetection.subBand.OnBeat -= OnBeat;
    }

    protected override void OnFrame()
    {
        foreach (var ps in Systems ?? []) if (ps != null) ps.Main.SimulationSpeed = BeatValues.Lerp(ps.Main.SimulationSpeed, 1, Factor);
    }

    public void OnBeat(SubbandBeatDetection.SubBand sub)
    {
        this.Log(" beat found");
        if (sub.comparableInstantEnergy < energyToReactTo || Systems is not { } systems) return;
        foreach (var ps in systems)
        {
            if (ps == null) continue;
            this.Log(LogText.Of(ps.Main.SimulationSpeed) + " start and particleSpeed  " + LogText.Of(particleSpeed) +
                " shouldScale beat found " + LogText.Of(sub.comparableInstantEnergy));
            ps.Main.SimulationSpeed = BeatValues.Lerp(ps.Main.SimulationSpeed, particleSpeed, Factor);
        }
    }
}
