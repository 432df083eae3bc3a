namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's circle placer.</summary>
public class ObjectCircleVexa : ObjectCircleCore
{
}
