namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's particle restarter.</summary>
public class ParticleControllerVexa : ParticleControllerCore
{
}
