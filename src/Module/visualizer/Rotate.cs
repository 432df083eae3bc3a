namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's turner.</summary>
public class Rotate : RotateCore
{
}
