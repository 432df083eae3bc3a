using Quirelle.Module.Core;
using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// Spreads objects over a sphere around the component, turns them (all together, or each about
/// its own axis) and lets the radius follow the song's level. The axes are fixed on the first
/// frame; random axes come from a fixed seed, so an export draws the same each time.
/// </summary>
public abstract class SphereWaveformCore : OrbitingWaveformCore
{
    public Vector3 rotationAxis = Vector3.UnitY;
    public RotationType rotationType = RotationType.Uniform;
    [NotSetting] public List<Vector3> axes = new();

    protected SphereWaveformCore() : base(lerpSpeed: 1) { }

    protected override void OnFirstFrame()
    {
        if (rotationAxis.LengthSquared() < 1e-10f)
            this.Log("WARNING: rotation axis set to 0 on " + Owner.Name + " SphereWaveform");
        var centre = Transform.Position;
        ObjectSphereCore.PlaceObjectsAroundSphere(objects, centre, radius);
        startRadius = radius;
        axes = new List<Vector3>();
        var random = new Random(objects.Count + 7);
        foreach (var o in objects)
        {
            if (rotationType == RotationType.Rand) axes.Add(RandomUnit(random));
            else if (rotationType == RotationType.Cross)
                axes.Add(o is { IsDestroyed: false } ? Vector3.Cross(Unit(o.Transform.Position - centre), rotationAxis) : Vector3.Zero);
        }
        rotSpeed = rotationSpeed;
    }

    protected override void OnFrame()
    {
        var dt = SmoothDeltaTime;
        var t = Transform;
        if (rotationType == RotationType.Uniform)
            t.RotateAround(t.Position, t.TransformDirection(rotationAxis), rotationSpeed * dt);
        else
        {
            var centre = t.Position;
            for (var i = 0; i < objects.Count && i < axes.Count; i++)
                if (objects[i] is { IsDestroyed: false } o) o.Transform.RotateAround(centre, axes[i], dt * rotationSpeed);
        }

        if (useWaveform && CurrentLevel is { } level) radius = startRadius + level * sensitivity;

        var origin = t.Position;
        var follow = Clamp01(dt * lerpSpeed);
        foreach (var o in objects)
        {
            if (o is not { IsDestroyed: false }) continue;
            var target = origin + Unit(o.Transform.Position - origin) * radius;
            o.Transform.Position = Vector3.Lerp(o.Transform.Position, target, follow);
        }
    }

    /// <summary>A bump moves the radius off the base by the level, with the sign.</summary>
    protected override float BumpedRadius(float level) => startRadius + level * sensitivity * sign;

    /// <summary>Unit length, or zero for a zero vector (an object at the very centre has no direction).</summary>
    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1) return Vector3.Normalize(v);
        }
    }
}
