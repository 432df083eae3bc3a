using System.Numerics;

namespace Quirelle.Engine.UI;

/// <summary>The pointer as the window reports it each frame, in canvas units (y up).</summary>
public sealed class PointerInput
{
    public Vector2 Position { get; set; }
    public bool Down { get; set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float Wheel { get; set; }
}
