namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's circle placer.</summary>
public class ObjectCircle : ObjectCircleCore
{
}
