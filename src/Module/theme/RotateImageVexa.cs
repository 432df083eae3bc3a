using Quirelle.Engine.Core;

namespace Quirelle.Module.Theme;

/// <summary>A theme picture that turns in the plane of the screen; others change its speed while the theme runs.</summary>
public class RotateImageVexa : Component
{
    public RectTransform? rt;
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float rotateSpeed = 1;
}
