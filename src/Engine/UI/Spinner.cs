using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.UI;

/// <summary>Turns its object clockwise on screen at a steady speed on engine time: a wait that shows it is alive.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 300;

    protected internal override void OnFrame()
    {
        if (Runtime == null) return;
        Transform.Rotate(Vector3.UnitZ, -DegreesPerSecond * Runtime.Time.DeltaTimeF, worldSpace: false);
    }
}
