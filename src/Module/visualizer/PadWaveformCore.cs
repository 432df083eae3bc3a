using Quirelle.Module.Core;
using System.Collections;
using System.Numerics;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// A round pad of <see cref="numLines"/> concentric rings (ring 0 a point at the centre, the last
/// at the full radius) in the component's right-forward plane, reshaped from the waveform every
/// <see cref="updateRate"/> physics steps; <see cref="SendRipple"/> sends a band of colour and
/// height from the centre to the rim.
///
/// Choices of this implementation: a pad of fewer than 2 rings or 2 points a ring (whose
/// angle and radius steps divide by zero) makes no rings and logs why once. In a ripple the
/// centre ring takes <see cref="rippleColor"/> and rings at distance c the ripple gradient
/// c steps back towards the pad's start colour; the ring just behind the window, and every ring
/// of the last window when the ripple ends, get their own pad colour back. A ripple width
/// below 2 has a one-colour band, <see cref="rippleColor"/>.
/// </summary>
public abstract class PadWaveformCore : VisualizerFlavour
{
    public int audioSource = 0;
    public int numLines = 20;
    public float radius = 10;
    public float maxHeight = 3;
    public int updateRate = 1;
    public PadType padType = PadType.Wave;
    public Color rippleColor = Color.White;
    public int rippleWidth = 3;
    public LineAttributes? lineAttributes;
    public bool gizmos = true;
    [NotSetting] public List<LineRenderer> lines = new();
    [NotSetting] public Gradient? padGradient;
    [NotSetting] public int updateCounter = 0;

    private LineAttributes Look => lineAttributes ??= new LineAttributes();

    private bool Drawable => numLines >= 2 && Look.lineSegments >= 2;

    protected override void OnFirstFrame()
    {
        padGradient = PanelWaveformCore.GetColorGradient(Look.startColor, Look.endColor);
        if (!Drawable)
        {
            this.Log("PadWaveform on " + Owner.Name + " needs at least 2 rings of at least 2 points: no rings made");
            return;
        }
        for (var i = 0; i < numLines; i++) lines.Add(NewLine(padGradient.Evaluate(i / (float)(numLines - 1))));
        var segments = Look.lineSegments;
        for (var i = 0; i < lines.Count; i++)
        {
            var r = RingRadius(i);
            float theta = 0;
            for (var k = 0; k < segments; k++)
            {
                lines[i].SetPosition(k, PointOnRing(r, theta, 0));
                theta += 360f / (segments - 1);
            }
        }
        if (numLines < rippleWidth) rippleWidth = numLines;
    }

    // The rings are objects of their own: they go with the pad, or every reload of a theme in the
    // editor (a text or song change, watching again) left the old theme's rings drawn, frozen.
    protected override void OnDestroyed()
    {
        foreach (var line in lines)
            if (line is { IsDestroyed: false }) Runtime?.Destroy(line.Owner);
        lines.Clear();
    }

    /// <summary>A ring: a new object at the pad's position and rotation, not under it, coloured <paramref name="c"/> from end to end.</summary>
    public LineRenderer NewLine(Color c)
    {
        var line = VisualizerLines.Create(Runtime!, Look, c, c, Look.startWidth, Look.endWidth, Look.lineSegments);
        line.Owner.Transform.Position = Transform.Position;
        line.Owner.Transform.Rotation = Transform.Rotation;
        return line;
    }

    protected override void OnFixedStep()
    {
        if (updateCounter >= updateRate)
        {
            Reshape();
            updateCounter = 0;
        }
        updateCounter++;
    }

    private float RingRadius(int i) => radius / (numLines - 1) * i;

    private Vector3 PointOnRing(float r, float thetaDegrees, float h)
    {
        var t = Transform;
        var theta = thetaDegrees * MathF.PI / 180f;
        return t.Position + t.Right * (r * MathF.Cos(theta)) + t.Up * h + t.Forward * (r * MathF.Sin(theta));
    }

    private float[]? Samples(int count) => Sampler?.GetAudioSamples(audioSource, count, true);

    private void Reshape()
    {
        if (lines.Count == 0) return;
        var segments = Look.lineSegments;
        switch (padType)
        {
            case PadType.Ripple:
            {
                if (Samples(segments) is not { } s) return;
                DrawRing(lines[0], RingRadius(1), segments, k => s[k] * maxHeight);
                break;
            }
            case PadType.DampWave:
            {
                if (Samples(segments) is not { } s) return;
                for (var i = 0; i < lines.Count; i++)
                {
                    var damp = 1 - i / (float)(numLines - 1);
                    DrawRing(lines[i], RingRadius(i), segments, k => damp * s[k] * maxHeight);
                }
                break;
            }
            case PadType.Wave:
                for (var i = 0; i < lines.Count; i++)
                {
                    if (Samples(segments) is not { } s) return;
                    DrawRing(lines[i], RingRadius(i), segments, k => s[k] * maxHeight);
                }
                break;
            case PadType.Bounce:
                for (var i = 0; i < lines.Count; i++)
                {
                    if (Samples(numLines) is not { } s) return;
                    var h = s[i] * maxHeight;
                    var r = RingRadius(i);
                    float theta = 0;
                    for (var k = 0; k < segments; k++)
                    {
                        lines[i].SetPosition(k, PointOnRing(r, theta, h));
                        theta += 360f / (segments - 1);
                    }
                }
                break;
        }
    }

    /// <summary>Points 0 to n − 2 a step of 360 ÷ n apart, the last point back on point 0.</summary>
    private void DrawRing(LineRenderer line, float r, int segments, Func<int, float> height)
    {
        float theta = 0;
        for (var k = 0; k < segments - 1; k++)
        {
            line.SetPosition(k, PointOnRing(r, theta, height(k)));
            theta += 360f / segments;
        }
        line.SetPosition(segments - 1, line.GetPosition(0));
    }

    /// <summary>Sends a ripple that takes <paramref name="propegationTime"/> seconds of fixed-step time to reach the rim.</summary>
    public void SendRipple(float propegationTime)
    {
        if (lines.Count == 0) return;
        var snapshot = Samples(Look.lineSegments) ?? new float[Look.lineSegments];
        StartTask(Ripple(propegationTime, snapshot));
    }

    private IEnumerator Ripple(float p, float[] heights)
    {
        var look = Look;
        var segments = look.lineSegments;
        float timer = 0;
        float angle = 0;
        var radiusStep = radius / (numLines - 1);
        var angleStep = 360f / segments;
        var maxIndex = numLines - 1;
        var width = rippleWidth;
        var halfWidth = width / 2;
        var heightStep = 1f / (halfWidth + 1);

        var rippleGradient = PanelWaveformCore.GetColorGradient(look.startColor, rippleColor);
        var rippleColors = new Color[maxIndex];
        for (var j = 0; j < width && j < maxIndex; j++)
            rippleColors[j] = rippleGradient.Evaluate(width > 1 ? j * (1f / (width - 1)) : 1);
        var gradient = padGradient ??= PanelWaveformCore.GetColorGradient(look.startColor, look.endColor);
        var padColors = new Color[numLines];
        var damping = new float[numLines];
        for (var j = 0; j < numLines; j++)
        {
            padColors[j] = gradient.Evaluate(j * (1f / (numLines - 1)));
            damping[j] = maxHeight - maxHeight / (numLines - 1) * j;
        }

        int from = 0, to = 0;
        var step = (float)(Runtime?.Time.FixedDeltaTime ?? 0.02);
        while (timer <= p)
        {
            // A ripple of no time is at the rim at once.
            var a = p > 0 ? Math.Clamp((int)(timer / p * maxIndex), 0, maxIndex) : maxIndex;
            from = Math.Max(0, a - 1 - width);
            to = Math.Min(a + width, numLines);
            for (var b = from; b < to && b < lines.Count; b++)
            {
                var c = Math.Abs(a - b);
                var d = c <= halfWidth ? 1 - heightStep * c : 0;
                var line = lines[b];
                var colour = b == a - 1 - width || c >= width ? padColors[b] : rippleColors[Math.Min(width - 1 - c, maxIndex - 1)];
                line.StartColor = colour;
                line.EndColor = colour;
                for (var k = 0; k < segments - 1; k++)
                {
                    line.SetPosition(k, PointOnRing(radiusStep * b, angle, d * heights[k] * damping[a]));
                    angle += angleStep;
                }
                line.SetPosition(segments - 1, line.GetPosition(0));
            }
            timer += step;
            yield return null;
        }
        for (var b = from; b < to && b < lines.Count; b++)
        {
            lines[b].StartColor = padColors[b];
            lines[b].EndColor = padColors[b];
        }
    }
}
