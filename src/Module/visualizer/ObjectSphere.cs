namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's sphere placer.</summary>
public class ObjectSphere : ObjectSphereCore
{
}
