namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's camera that circles a target.</summary>
public class CameraCircleVexa : CameraCircleCore
{
}
