using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Theme;

/// <summary>Turns its object about the world z axis at 240 degrees a second (counter-clockwise on screen).</summary>
public abstract class ConstantSpinner : Component
{
    public const float DegreesPerSecond = 240;

    /// <summary>Makes this spinner its class's singleton when none is registered (nothing reads it).</summary>
    protected abstract void Register();

    protected override void OnFirstFrame() => Register();

    protected override void OnFrame()
    {
        if (Runtime == null) return;
        Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Runtime.Time.DeltaTimeF, worldSpace: true);
    }
}
