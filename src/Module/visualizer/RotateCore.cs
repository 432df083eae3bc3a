using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>Turns its object about its own up axis at <see cref="speed"/> degrees a second, each physics step.</summary>
public abstract class RotateCore : Component
{
    public float speed;

    protected override void OnFixedStep()
    {
        var t = Transform;
        t.RotateAround(t.Position, t.Up, speed * (Runtime?.Time.DeltaTimeF ?? 0));
    }
}
