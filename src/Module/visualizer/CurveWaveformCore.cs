using Quirelle.Module.Core;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using System.Numerics;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// A line waveform whose lines rest on a shape curve (value over 0..1 of the line), displaced
/// along <see cref="curveDirection"/> in the start anchor's axes, with the song added on top;
/// values are taken one per point, by index.
/// </summary>
public abstract class CurveWaveformCore : LineWaveformCore
{
    public AnimationCurve? shapeCurve;
    public float curveAmplitude = 5;
    public Vector3 curveDirection = Vector3.UnitY;

    protected override void Draw(LineRenderer line, Transform start, Transform end, float[] values, int n)
    {
        var p0 = start.Position;
        var d = end.Position - p0;
        var direction = start.TransformDirection(curveDirection);
        var (first, last) = Span(line, p0, p0 + d, n);
        for (var k = first; k <= last; k++)
        {
            var t = k / (float)(n - 1);
            var v = k < values.Length ? values[k] : 0;
            if (abs) v = MathF.Abs(v);
            float h;
            if (shapeCurve != null) h = shapeCurve.Evaluate(t) * curveAmplitude + v * waveformAmplitude;
            else
            {
                this.Log("Warning: No Shape Curve set for CurveWaveform on " + Owner.Name);
                h = v * waveformAmplitude;
            }
            line.SetPosition(k, p0 + d * t + direction * h);
        }
    }
}
