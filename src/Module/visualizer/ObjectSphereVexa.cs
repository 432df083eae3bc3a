namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's sphere placer.</summary>
public class ObjectSphereVexa : ObjectSphereCore
{
}
