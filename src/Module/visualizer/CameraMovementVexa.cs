namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's drifting camera.</summary>
public class CameraMovementVexa : CameraMovementCore
{
}
