namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's turner.</summary>
public class RotateVexa : RotateCore
{
}
