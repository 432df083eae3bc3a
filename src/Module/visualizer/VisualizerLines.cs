using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Module.Visualizer;

/// <summary>Makes the line renderers the waveforms draw with.</summary>
internal static class VisualizerLines
{
    /// <summary>
    /// A new object named "Line" in the active scene with a world-space line renderer:
    /// the attributes' material, or a new one with the additive particle shader when none.
    /// </summary>
    public static LineRenderer Create(EngineRuntime runtime, LineAttributes look, Color start, Color end,
        float startWidth, float endWidth, int segments)
    {
        var line = runtime.CreateObject("Line").AddComponent<LineRenderer>();
        line.Material = look.lineMat ?? new Material(ShaderKind.AdditiveParticle) { Name = "Default-Particle" };
        line.StartColor = start;
        line.EndColor = end;
        line.StartWidth = startWidth;
        line.EndWidth = endWidth;
        line.PositionCount = Math.Max(0, segments);
        return line;
    }
}
