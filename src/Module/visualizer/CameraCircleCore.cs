using Quirelle.Engine.Core;
using System.Numerics;

namespace Quirelle.Module.Visualizer;

/// <summary>Circles its object (a camera) round a target about a world axis, always looking at it.</summary>
public abstract class CameraCircleCore : Component
{
    public Transform? target;
    public float rotationSpeed;
    public Vector3 rotationAxis;

    protected override void OnFrame()
    {
        if (target is not { IsDestroyed: false } around) return;
        var t = Transform;
        var dt = (float)(Runtime?.Time.SmoothDeltaTime ?? 0);
        t.RotateAround(around.Position, rotationAxis, rotationSpeed * dt);
        t.LookAt(around.Position);
    }
}
