namespace Quirelle.Module.Visualizer;

/// <summary>The standard flavour's particle restarter.</summary>
public class ParticleController : ParticleControllerCore
{
}
