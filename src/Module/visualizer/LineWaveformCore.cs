using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// Strings a line between each pair of consecutive anchors and bends it every frame by the
/// waveform (<see cref="FrequencyRange.Decibal"/>) or a band's spectrum, along the start anchor's
/// up axis. Lines are made on the first frame, one per anchor pair present then.
/// Lines of fewer than 2 points are left as they are (a point count of 1 divides by zero).
/// </summary>
public abstract class LineWaveformCore : VisualizerFlavour
{
    public int audioSource = 0;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public List<Transform> points = new();
    public LineAttributes? lineAtt;
    public float waveformAmplitude = 5;
    public float gizmosSize = 1;
    public bool abs = false;
    public bool snapEndpoints = true;
    [NotSetting] public List<LineRenderer> lines = new();

    protected LineAttributes Look => lineAtt ??= new LineAttributes();

    protected override void OnFirstFrame()
    {
        lines = new List<LineRenderer>();
        for (var i = 0; i < points.Count - 1; i++)
            lines.Add(NewLine(Look.startColor, Look.endColor, Look.startWidth, Look.endWidth, Look.lineSegments));
    }

    /// <summary>A line under this component's object (keeping its world placement) with the attributes' material.</summary>
    public LineRenderer NewLine(Color color1, Color color2, float startWidth, float endWidth, int segments)
    {
        var line = VisualizerLines.Create(Runtime!, Look, color1, color2, startWidth, endWidth, segments);
        line.Owner.SetParent(Owner, keepWorldPlacement: true);
        return line;
    }

    protected override void OnFrame()
    {
        var n = Look.lineSegments;
        if (n < 2) return;
        for (var i = 0; i < lines.Count && i + 1 < points.Count; i++)
        {
            if (points[i] is not { IsDestroyed: false } a || points[i + 1] is not { IsDestroyed: false } b) continue;
            var values = Values(audioSource, frequencyRange, n, abs);
            if (values == null || values.Length == 0) return;
            Draw(lines[i], a, b, values, n);
        }
    }

    /// <summary>Places one line's points between two anchors.</summary>
    protected virtual void Draw(LineRenderer line, Transform start, Transform end, float[] values, int n)
    {
        var p0 = start.Position;
        var d = end.Position - p0;
        var up = start.Up;
        var count = values.Length;
        var (first, last) = Span(line, p0, p0 + d, n);
        for (var k = first; k <= last; k++)
        {
            var t = k / (float)(n - 1);
            float scaled = t * (count - 1);
            var v = values[(int)scaled];
            var h = (abs ? MathF.Abs(v) : v) * waveformAmplitude;
            line.SetPosition(k, p0 + d * t + up * h);
        }
    }

    /// <summary>Pins the ends when <see cref="snapEndpoints"/>; the range of points left to place.</summary>
    protected (int First, int Last) Span(LineRenderer line, Vector3 p0, Vector3 p1, int n)
    {
        if (line.PositionCount != n) line.PositionCount = n;
        if (!snapEndpoints) return (0, n - 1);
        line.SetPosition(0, p0);
        line.SetPosition(n - 1, p1);
        return (1, n - 2);
    }

    /// <summary>Turns each anchor but the last to look at the next one (a tool for building themes).</summary>
    public void OrientPoints()
    {
        for (var i = 0; i < points.Count - 1; i++) points[i].LookAt(points[i + 1].Position);
    }

    /// <summary>Renames anchor i to the name followed by i (a tool for building themes).</summary>
    public void RenamePoints(string name)
    {
        for (var i = 0; i < points.Count; i++) points[i].Owner.Name = name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
