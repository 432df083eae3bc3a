namespace Quirelle.Engine.Animation;

/// <summary>One key of a curve: a value at a time, the way to the next key, and tangents (value per second) for smooth segments.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public KeyInterpolation Interpolation;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear, float inTangent = 0, float outTangent = 0)
    {
        Time = time;
        Value = value;
        Interpolation = interpolation;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
