namespace Quirelle.Engine.Animation;

/// <summary>How a curve moves from a key to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key.</summary>
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
    /// <summary>A cubic Hermite segment using the keys' out and in tangents (0 gives ease-in/ease-out).</summary>
    Smooth,
}
