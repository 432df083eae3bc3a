using Quirelle.Engine.Events;

namespace Quirelle.Module.Visualizer;

/// <summary>The Vexa flavour's scene-bound level event.</summary>
public sealed class OnFrequencyEventVexa : SceneEvent<float>
{
}
