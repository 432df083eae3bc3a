using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// Keeps objects on a turning circle in the component's right-up plane whose radius follows the
/// song's level; <see cref="Boost"/>, <see cref="ResetSpeed"/> and <see cref="Bump"/> are for
/// beat events of the theme.
/// </summary>
public abstract class CircleWaveformCore : OrbitingWaveformCore
{
    [NotSetting] public List<float> startAngles = new();
    [NotSetting] public float angle = 0;

    protected CircleWaveformCore() : base(lerpSpeed: 10) { }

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
            if (CurrentLevel is not { } level) return;
            var r = useWaveform ? radius * (level * sensitivity) : radius;
            var theta = (angle + startAngles[i]) * MathF.PI / 180f;
            var target = centre + right * (r * MathF.Cos(theta)) + up * (r * MathF.Sin(theta));
            o.Transform.Position = Vector3.Lerp(o.Transform.Position, target, follow);
        }
    }

    /// <summary>A bump scales the base radius by the level, with the sign.</summary>
    protected override float BumpedRadius(float level) => level * sensitivity * startRadius * sign;
}
