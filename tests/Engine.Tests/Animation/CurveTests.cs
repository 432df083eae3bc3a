using System.Numerics;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Tests.Animation;

public sealed class Tinted : Component
{
    public Color Color = Color.White;
    public float FillAmount = 1f;
}

public class CurveTests
{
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
        Assert.Equal(new Color(0.75f, 0, 1, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(2f));
        g.Mode = GradientMode.Fixed;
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
        clip.AddCurve("Photo/Frame", "SceneObject", "active", new AnimationCurve(new Keyframe(0, 1, KeyInterpolation.Constant), new Keyframe(0.5f, 0, KeyInterpolation.Constant)));
        clip.AddCurve("Missing", "Tinted", "Color.a", AnimationCurve.Linear(0, 0, 1, 1));
        rig.Animator.Controller = AnimatorRig.Single(clip);

        rig.Frames(3);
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
            var x = 180f * rig.Animator.GetCurrentStateInfo().NormalizedTime;
            var wanted = EulerMath.FromEuler(new Vector3(x, 0, 30));
            Assert.InRange(MathF.Abs(Quaternion.Dot(wanted, card.Transform.LocalRotation)), 0.9999f, 1.0001f);
        }
    }
}
