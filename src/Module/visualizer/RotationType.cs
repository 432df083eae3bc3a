namespace Quirelle.Module.Visualizer;

/// <summary>How a sphere's objects turn: all together, each about a random axis, or each across the sphere's axis.</summary>
public enum RotationType
{
    Uniform = 0,
    Rand = 1,
    Cross = 2,
}
