using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// Keeps objects on a turning circle in the component's right-up plane whose radius follows the
/// song's level; <see cref="Boost"/>, <see cref="ResetSpeed"/> and <see cref="Bump"/> are for
/// beat events of the theme.
/// </summary>
public abstract class CircleWaveformCore : VisualizerFlavour
{
    public int audioSource = 0;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public List<SceneObject> objects = new();
    public float rotationSpeed = 10;
    public float radius = 10;
    public float lerpSpeed = 10;
    public bool useWaveform = true;
    [NotSetting] public List<float> startAngles = new();
    [NotSetting] public float angle = 0;
    [NotSetting] public float rotSpeed;
    [NotSetting] public float startRadius;
    [NotSetting] public float sign = 1;

    protected override void OnCreated()
    {
        startAngles = new List<float>(objects.Count);
        for (var i = 0; i < objects.Count; i++) startAngles.Add(360f / objects.Count * i);
        rotSpeed = rotationSpeed;
        startRadius = radius;
    }

    protected override void OnFirstFrame() => PositionObjects();

    protected override void OnFrame() => PositionObjects();

    private void PositionObjects()
    {
        var dt = SmoothDeltaTime;
        angle += dt * rotationSpeed;
        var t = Transform;
        var centre = t.Position;
        var right = t.Right;
        var up = t.Up;
        var follow = Clamp01(lerpSpeed * dt);
        for (var i = 0; i < objects.Count && i < startAngles.Count; i++)
        {
            if (objects[i] is not { IsDestroyed: false } o) continue;
            if (Level(audioSource, frequencyRange) is not { } level) return;
            var r = useWaveform ? radius * (level * sensitivity) : radius;
            var theta = (angle + startAngles[i]) * MathF.PI / 180f;
            var target = centre + right * (r * MathF.Cos(theta)) + up * (r * MathF.Sin(theta));
            o.Transform.Position = Vector3.Lerp(o.Transform.Position, target, follow);
        }
    }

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
        var level = Level(audioSource, frequencyRange) ?? 0;
        if (switchSign) sign = -sign;
        radius = level * sensitivity * startRadius * sign;
    }
}
