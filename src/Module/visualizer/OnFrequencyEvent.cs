using Quirelle.Engine.Events;

namespace Quirelle.Module.Visualizer;

/// <summary>A scene-bound event carrying the scaled level of a band; its listeners are set in theme data.</summary>
public sealed class OnFrequencyEvent : SceneEvent<float>
{
}
