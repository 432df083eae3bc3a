using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>Drifts its object (a camera) along its right axis, easing towards a point <see cref="speed"/> ahead.</summary>
public abstract class CameraMovementCore : Component
{
    public float speed;
    public float lerpSpeed;

    protected override void OnFrame()
    {
        var t = Transform;
        var dt = (float)(Runtime?.Time.SmoothDeltaTime ?? 0);
        var k = Math.Clamp(lerpSpeed * dt, 0f, 1f);
        t.Position = Vector3.Lerp(t.Position, t.Position + t.Right * speed, k);
    }
}
