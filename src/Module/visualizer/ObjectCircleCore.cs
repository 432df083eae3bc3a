using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>When created, sets objects evenly round a circle in the component's right-up plane, each turned to follow the circle.</summary>
public abstract class ObjectCircleCore : Component
{
    public List<SceneObject> objects = new();
    public float radius;
    public float angle;

    protected override void OnCreated()
    {
        var t = Transform;
        var live = objects.Where(o => o is { IsDestroyed: false }).ToList();
        foreach (var o in live) o.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        angle = 0;
        foreach (var o in live)
        {
            var rad = angle * MathF.PI / 180f;
            o.Transform.Position = t.Position + t.Right * (MathF.Cos(rad) * radius) + t.Up * (MathF.Sin(rad) * radius);
            o.Transform.Rotate(t.Forward, angle - 90, worldSpace: true);
            angle += 360f / live.Count;
        }
    }
}
