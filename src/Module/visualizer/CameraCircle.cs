namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's camera that circles a target.</summary>
public class CameraCircle : CameraCircleCore
{
}
