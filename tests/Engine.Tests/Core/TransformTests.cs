/*
 * Verifies rotation conversion, placement through parents, and turning and aiming of transforms,
 * using quarter turns whose results can be worked out by hand. Vectors are compared through
 * `Near`, since rotation arithmetic leaves small rounding errors.
 */
using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    [InlineData(0, 90, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(new Vector3(x, y, z));
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // A quaternion and its negation describe the same rotation, so the sign is dropped;
        // comparing angles directly would fail where several triples give one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void World_placement_goes_through_rotated_and_scaled_parents()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C");
        child.SetParent(parent, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0),
        // then (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(Vector3.UnitY, child.Transform.Right);
        Near(Vector3.UnitX, child.Transform.InverseTransformDirection(Vector3.UnitY));

        child.Transform.Position = new Vector3(10, 4, 0);
        // The inverse path: subtracting the parent gives (0, 4, 0), turning back gives (4, 0, 0),
        // and halving gives (2, 0, 0).
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        // Re-parenting to the root keeps the world placement.
        child.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void Rotate_around_a_point_moves_and_turns_and_look_at_aims_forward()
    {
        var o = new SceneObject("O");
        o.Transform.Position = new Vector3(1, 0, 0);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitZ, 90);
        Near(new Vector3(0, 1, 0), o.Transform.Position);
        Near(Vector3.UnitY, o.Transform.Right);

        // The target shares the object's x and y and lies 5 further along z, so forward becomes +Z
        // and the earlier turn must vanish.
        o.Transform.LookAt(new Vector3(0, 1, 5));
        Near(Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }
}
