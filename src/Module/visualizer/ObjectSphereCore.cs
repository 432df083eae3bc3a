using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>Places objects evenly over a sphere around the component, facing outwards, when created.</summary>
public abstract class ObjectSphereCore : Component
{
    public List<SceneObject> objectsToPlace = new();
    public float radius = 3;

    protected override void OnCreated() => PlaceObjectsAroundSphere(objectsToPlace, Transform.Position, radius);

    /// <summary>Points of the unit sphere on a golden-angle spiral, from the bottom up; none for a count below 1.</summary>
    public static List<Vector3> GetPointsOnSphere(int numPoints)
    {
        var points = new List<Vector3>(Math.Max(0, numPoints));
        if (numPoints <= 0) return points;
        var step = 2f / numPoints;
        for (var i = 0; i < numPoints; i++)
        {
            var y = i * step - 1 + step * 0.5f;
            var rho = MathF.Sqrt(MathF.Max(0, 1 - y * y));
            var phi = i * 2.3999631f;
            points.Add(new Vector3(rho * MathF.Cos(phi), y, rho * MathF.Sin(phi)));
        }
        return points;
    }

    /// <summary>Moves object i to the sphere's point i at that radius, turned to face away from the centre.</summary>
    public static void PlaceObjectsAroundSphere(IReadOnlyList<SceneObject> objects, Vector3 origin, float radius)
    {
        var points = GetPointsOnSphere(objects.Count);
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is not { IsDestroyed: false } o) continue;
            var p = origin + Vector3.Normalize(points[i]) * radius;
            o.Transform.Position = p;
            o.Transform.LookAt(p + (p - origin));
        }
    }
}
