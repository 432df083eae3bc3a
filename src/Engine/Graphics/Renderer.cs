using Quirelle.Engine.Core;

namespace Quirelle.Engine.Graphics;

/// <summary>A component that cameras draw: meshes, lines, particles.</summary>
public abstract class Renderer : Component
{
    internal abstract void Draw(SceneDrawContext context);
}
