using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// What the circle and the sphere waveforms share: objects kept at a radius that follows the
/// song's level while they turn, a speed boost for beats (<see cref="Boost"/>, undone by
/// <see cref="ResetSpeed"/> 0.1 s of game time later) and a radius bump (<c>Bump</c>, whose rule
/// each shape gives).
/// </summary>
public abstract class OrbitingWaveformCore : VisualizerFlavour
{
    public int audioSource = 0;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public List<SceneObject> objects = new();
    public float rotationSpeed = 10;
    public float radius = 10;
    public float lerpSpeed;
    public bool useWaveform = true;
    [NotSetting] public float rotSpeed;
    [NotSetting] public float startRadius;
    [NotSetting] public float sign = 1;

    protected OrbitingWaveformCore(float lerpSpeed) => this.lerpSpeed = lerpSpeed;

    /// <summary>The level the radius follows: the waveform's RMS for <see cref="FrequencyRange.Decibal"/>, else the band's.</summary>
    protected float? CurrentLevel => Level(audioSource, frequencyRange);

    /// <summary>Multiplies the turning speed for 0.1 s of game time.</summary>
    public void Boost(float multiplier)
    {
        Invoke(nameof(ResetSpeed), 0.1);
        rotationSpeed *= multiplier;
    }

    public void ResetSpeed() => rotationSpeed = rotSpeed;

    /// <summary>Sets the radius from the current level, flipping its sign first when asked.</summary>
    public void Bump(bool switchSign)
    {
        var level = CurrentLevel ?? 0;
        if (switchSign) sign = -sign;
        radius = BumpedRadius(level);
    }

    protected abstract float BumpedRadius(float level);
}
