using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Theme;

/// <summary>
/// A picture of a theme that turns in the plane of the screen; others (the slot filler's pause
/// and resume, the rotation beat effects) change its speed while it runs. A positive speed turns
/// it clockwise on screen.
/// </summary>
public abstract class RotatingImage : Component
{
    /// <summary>The picture that turns; taken from the own object when the component is created, unless set.</summary>
    public RectTransform? rt;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 1;

    protected override void OnCreated() => rt ??= Owner.RectTransform;

    protected override void OnFrame()
    {
        if (rt == null || Runtime == null) return;
        var degrees = -rotateSpeed * (float)Runtime.Time.DeltaTime;
        if (degrees == 0) return;
        rt.Rotate(Vector3.UnitZ, degrees);
    }
}
