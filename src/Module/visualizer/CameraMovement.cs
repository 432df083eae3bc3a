namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's drifting camera.</summary>
public class CameraMovement : CameraMovementCore
{
}
