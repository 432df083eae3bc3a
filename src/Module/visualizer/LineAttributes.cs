using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Module.Visualizer;

/// <summary>The look of the lines a waveform draws (edited in theme data; shared by both flavours).</summary>
[Serializable]
public sealed class LineAttributes
{
    public Material? lineMat;
    public Color startColor = new(0, 1, 1, 1);
    public Color endColor = new(1, 0, 1, 1);
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public int lineSegments = 36;
}
