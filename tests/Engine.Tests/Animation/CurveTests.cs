/*
 * Checks curve and gradient evaluation, then how an animator writes curve values to scene objects.
 * A curve names its target by object path, component type and member, where an empty path means
 * the animator's own object. The tests attach small components with members of different kinds,
 * run a few frames and read the members back. Curves that cannot be resolved must be logged and
 * must not stop the others in the clip.
 */
using System.Numerics;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Tests.Animation;

/// <summary>
/// A curve can drive FillAmount whole, but Color only through a part such as "Color.a".
/// </summary>
public sealed class Tinted : Component
{
    public Color Color = Color.White;
    public float FillAmount = 1f;
}

/// <summary>Members of the kinds curves write: a clamping property over a field of the same name, whole numbers, private ones, a hidden one.</summary>
public class Gauge : Component
{
    /// <summary>
    /// Differs from the property Level only in case, so a curve that names "level" shows whether
    /// the clamping setter or this field is matched.
    /// </summary>
    private float level;
    /// <summary>
    /// Reachable only as a private field, since Spare has no setter; the start value of -1 makes a
    /// write visible.
    /// </summary>
    private float spare = -1;
    public float Level { get => level; set => level = Math.Clamp(value, 0f, 1f); }
    public int Count;
    public bool Lit;
    public double Weight;
    public float Shared;
    /// <summary>
    /// The private setter must not keep a curve from writing a part of the vector.
    /// </summary>
    public Vector2 Offset { get; private set; }
    public float Spare => spare;
    /// <summary>
    /// Has no setter and no field of its own name, so a curve on it must be refused.
    /// </summary>
    public float Reading => level * 2;
}

/// <summary>
/// Hides the base field Shared with a property, to show which of the two a curve declared for
/// "Gauge" writes on this derived component.
/// </summary>
public sealed class WideGauge : Gauge
{
    public new float Shared { get; set; }
}

public class CurveTests
{
    /// <summary>
    /// Times outside the keys give the nearest key's value. Constant holds a key until the next one
    /// is reached. Smooth follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, times 10.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 3f, 10f)]
    [InlineData(KeyInterpolation.Constant, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Constant, 1f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 5f)]
    public void Curves_evaluate_by_their_interpolation(KeyInterpolation mode, float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, mode), new Keyframe(1, 10, mode));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Gradients_blend_colour_and_alpha_keys_separately()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(new Color(1, 0, 1), 0), new GradientColorKey(new Color(0, 0, 1), 1) },
                  new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 0.5f) });
        // Red is a quarter of the way from 1 to 0, so 0.75; alpha reaches 0 at 0.5, so at 0.25 it
        // is half gone.
        Assert.Equal(new Color(0.75f, 0, 1, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(2f));
        g.Mode = GradientMode.Fixed;
        // Fixed mode takes the next key, not the one before: the colour key at 1 and the alpha key
        // at 0.5.
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(0.25f));
    }

    [Fact]
    public void Curves_drive_members_found_by_path_type_and_member()
    {
        using var rig = new AnimatorRig(fps: 10);
        var photo = rig.Engine.Runtime.CreateObject("Photo", rig.Object, rectTransform: true);
        var frame = rig.Engine.Runtime.CreateObject("Frame", photo);
        var tint = frame.AddComponent<Tinted>();
        var clip = new AnimationClip("c", 1f);
        clip.AddCurve("Photo", "RectTransform", "SizeDelta.y", AnimationCurve.Linear(0, 0, 1, 50));
        clip.AddCurve("Photo", "Transform", "LocalScale.x", AnimationCurve.Linear(0, 1, 1, 3));
        clip.AddCurve("Photo/Frame", "Tinted", "Color.a", AnimationCurve.Linear(0, 1, 1, 0));
        clip.AddCurve("Photo/Frame", "Tinted", "FillAmount", AnimationCurve.Linear(0, 0, 1, 1));
        // A number drives the active flag: 1 keeps the object on, and 0 from 0.5 s turns it off.
        clip.AddCurve("Photo/Frame", "SceneObject", "active", new AnimationCurve(new Keyframe(0, 1, KeyInterpolation.Constant), new Keyframe(0.5f, 0, KeyInterpolation.Constant)));
        // No child has this name; the curve must be reported while the five others still run.
        clip.AddCurve("Missing", "Tinted", "Color.a", AnimationCurve.Linear(0, 0, 1, 1));
        rig.Animator.Controller = AnimatorRig.Single(clip);

        rig.Frames(3);
        // At 0.3 s the linear curves give 0.3 × 50 = 15, 1 + 0.3 × 2 = 1.6 and 1 - 0.3 = 0.7.
        Assert.Equal(15f, photo.RectTransform!.SizeDelta.Y, 3);
        Assert.Equal(1.6f, photo.Transform.LocalScale.X, 3);
        Assert.Equal(0.7f, tint.Color.A, 3);
        Assert.Equal(0.3f, tint.FillAmount, 3);
        Assert.True(frame.ActiveSelf);
        rig.Frames(3);
        Assert.False(frame.ActiveSelf);
        Assert.Contains(rig.Engine.Log.Texts, l => l.Contains("Missing"));
    }

    [Fact]
    public void Euler_curves_past_ninety_degrees_keep_the_angles_they_were_given()
    {
        using var rig = new AnimatorRig(fps: 10);
        var card = rig.Engine.Runtime.CreateObject("Card", rig.Object);
        var clip = new AnimationClip("flip", 1f);
        clip.AddCurve("Card", "Transform", "LocalEulerAngles.x", AnimationCurve.Linear(0, 0, 1, 180));
        clip.AddCurve("Card", "Transform", "LocalEulerAngles.z", AnimationCurve.Linear(0, 30, 1, 30));
        rig.Animator.Controller = AnimatorRig.Single(clip);

        foreach (var tenths in new[] { 4, 3, 2 }) // 0.4 s, 0.7 s (x = 126°), 0.9 s (x = 162°)
        {
            rig.Frames(tenths);
            // The wanted angle comes from the animator's own time, so the check does not depend on
            // rounding in the frame times.
            var x = 180f * rig.Animator.GetCurrentStateInfo().NormalizedTime;
            var wanted = EulerMath.FromEuler(new Vector3(x, 0, 30));
            // Rotations are compared instead of angles, because past 90° one rotation can be read
            // back as different Euler angles. The absolute value is needed since a quaternion and
            // its negative are the same rotation.
            Assert.InRange(MathF.Abs(Quaternion.Dot(wanted, card.Transform.LocalRotation)), 0.9999f, 1.0001f);
        }
    }

    /// <summary>
    /// Each row holds a member name, the value the curve writes, a reader and the expected result.
    /// Whole numbers are rounded (2.6 gives 3), a bool turns true between 0.4 and 0.6, and names
    /// match regardless of case. The two Shared rows show that the derived property is written and
    /// the hidden base field stays 0.
    /// </summary>
    public static TheoryData<string, float, Func<WideGauge, double>, double> Writes() => new()
    {
        // The property's setter runs (it clamps); its field of the same name in another case is not written past it.
        { "Level", 2f, g => g.Level, 1 },
        { "level", 0.25f, g => g.Level, 0.25 },
        { "Count", 2.6f, g => g.Count, 3 },
        { "count", 4f, g => g.Count, 4 },
        { "Lit", 0.6f, g => g.Lit ? 1 : 0, 1 },
        { "Lit", 0.4f, g => g.Lit ? 1 : 0, 0 },
        { "Weight", 1.5f, g => g.Weight, 1.5 },
        { "spare", 7f, g => g.Spare, 7 },
        { "Offset.y", 5f, g => g.Offset.Y, 5 },
        { "Shared", 3f, g => g.Shared, 3 },
        { "Shared", 3f, g => ((Gauge)g).Shared, 0 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Curves_write_numbers_bools_and_parts_through_the_member_they_name(string member, float value, Func<WideGauge, double> read, double expected)
    {
        using var rig = new AnimatorRig();
        var gauge = rig.Object.AddComponent<WideGauge>();
        var clip = new AnimationClip("c", 1f);
        // The component added is a WideGauge, so the base type's name must find it too. The curve
        // is constant, which makes the result independent of the frame count.
        clip.AddCurve("", "Gauge", member, AnimationCurve.Constant(0, 1, value));
        rig.Animator.Controller = AnimatorRig.Single(clip);
        rig.Frames(2);
        Assert.Equal(expected, read(gauge), 5);
        Assert.DoesNotContain(rig.Engine.Log.Texts, l => l.Contains("Animation clip"));
    }

    [Fact]
    public void A_curve_on_a_property_runs_its_setter_rather_than_writing_the_field_behind_it()
    {
        using var rig = new AnimatorRig();
        var image = rig.Object.AddComponent<Quirelle.Engine.UI.Image>();
        var clip = new AnimationClip("c", 1f);
        clip.AddCurve("", "Image", "FillAmount", AnimationCurve.Constant(0, 1, 2));
        clip.AddCurve("", "Transform", "LocalScale.x", AnimationCurve.Linear(0, 1, 1, 2));
        rig.Animator.Controller = AnimatorRig.Single(clip);
        // Read before the first frame, so that a scale written without the transform noticing
        // would leave the number unchanged.
        var version = rig.Object.Transform.Version;
        rig.Frames(2);
        Assert.Equal(1f, image.FillAmount); // the setter clamps
        Assert.True(rig.Object.Transform.Version > version); // the transform heard of the change
    }

    /// <summary>
    /// Each row gives a type, a member and the reason expected after the clip and object names in
    /// the warning.
    /// </summary>
    [Theory]
    [InlineData("Gauge", "Nope", "Gauge has no settable member 'Nope'")]
    [InlineData("Gauge", "Reading", "Gauge has no settable member 'Reading'")]
    [InlineData("Gauge", "IsDestroyed", "Gauge has no settable member 'IsDestroyed'")]
    [InlineData("Gauge", "Offset", "Gauge.Offset is a Vector2; name a part such as '.x'")]
    [InlineData("Gauge", "Offset.z", "Gauge.Offset has no part 'z'")]
    [InlineData("Gauge", "Level.x", "Gauge.Level has no part 'x'")]
    [InlineData("Tinted", "Color.a", "no Tinted on 'Theme'")]
    [InlineData("SceneObject", "visible", "SceneObject has no animated member 'visible'")]
    public void A_curve_that_does_not_resolve_is_skipped_with_one_warning(string type, string member, string problem)
    {
        using var rig = new AnimatorRig();
        var gauge = rig.Object.AddComponent<Gauge>();
        var clip = new AnimationClip("c", 1f);
        clip.AddCurve("", type, member, AnimationCurve.Linear(0, 0, 1, 1));
        // A valid curve beside the faulty one shows that only the faulty one is skipped.
        clip.AddCurve("", "Gauge", "Count", AnimationCurve.Constant(0, 1, 5));
        rig.Animator.Controller = AnimatorRig.Single(clip);
        rig.Frames(3);
        // Assert.Single fails on a second match, so three frames must produce one warning in
        // total, not one per frame.
        Assert.Equal($"Animation clip 'c' on 'Theme': {problem}", Assert.Single(rig.Engine.Log.Texts, l => l.Contains("Animation clip")));
        Assert.Equal(5, gauge.Count);
    }
}
