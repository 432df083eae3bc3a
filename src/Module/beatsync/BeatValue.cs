using System.Numerics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// How a movement task of the beat effects steps one kind of property: linear interpolation
/// with the factor clamped to 0..1, and when a value counts as arrived. Vectors and colours
/// arrive within a squared distance of 1e-10; single numbers only when exactly equal, so a
/// factor of 1 lands on the target exactly (a + (b − a) × 1 may miss it by a rounding step).
/// </summary>
public abstract class BeatValue<T>
{
    public abstract T Lerp(T from, T to, float t);

    public abstract bool Same(T a, T b);
}

public static class BeatValues
{
    public static readonly BeatValue<Vector3> Vector = new VectorValue();
    public static readonly BeatValue<Color> Colour = new ColourValue();
    public static readonly BeatValue<float> Number = new NumberValue();

    /// <summary>The squared distance below which two vectors or colours count as equal (1e-10 in single precision).</summary>
    public const float Nearness = 9.9999994e-11f;

    public static float Clamp01(float t) => float.IsNaN(t) ? 0 : Math.Clamp(t, 0f, 1f);

    public static float Lerp(float a, float b, float t)
    {
        t = Clamp01(t);
        return t >= 1 ? b : a + (b - a) * t;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        return t >= 1 ? b : a + (b - a) * t;
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Clamp01(t);
        return t >= 1 ? b : new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    private sealed class VectorValue : BeatValue<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => BeatValues.Lerp(from, to, t);
        public override bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < Nearness;
    }

    private sealed class ColourValue : BeatValue<Color>
    {
        public override Color Lerp(Color from, Color to, float t) => BeatValues.Lerp(from, to, t);
        public override bool Same(Color a, Color b) => Vector4.DistanceSquared(a.ToVector4(), b.ToVector4()) < Nearness;
    }

    private sealed class NumberValue : BeatValue<float>
    {
        public override float Lerp(float from, float to, float t) => BeatValues.Lerp(from, to, t);
        public override bool Same(float a, float b) => a == b;
    }
}
