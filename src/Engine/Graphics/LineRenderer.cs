/*
 * Turns a list of points into flat quads that face the camera, one per segment, and submits them
 * with a single material. The setters maintain a point array whose length is the position count;
 * Draw reads it, brings the points to world space and blends width and colour by point index, not
 * by distance. No geometry is kept between draws, so a changed point, colour or width shows the
 * next time Draw runs.
 */
using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Graphics;

/// <summary>
/// A polyline drawn as a camera-facing strip: points, start and end colour and width (blended
/// along the line), a material (by default one that blends additively).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = [Vector3.Zero, Vector3.UnitZ];

    public Material Material { get; set; } = new(ShaderKind.AdditiveParticle) { Name = "Default-Line" };
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Points are world positions when set, else local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public int PositionCount
    {
        get => points.Length;
        set
        {
            var n = Math.Max(0, value);
            // Resizing keeps the points that still fit and fills new slots with zero vectors:
            // growing from 2 to 4 adds two points at the origin.
            if (n != points.Length) Array.Resize(ref points, n);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends;
        // an index out of range is ignored.
        if ((uint)index < (uint)points.Length) points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)points.Length ? points[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Must come before the copy, because CopyTo throws when the destination is shorter than
        // the source.
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    internal override void Draw(SceneDrawContext context)
    {
        var n = points.Length;
        if (n < 2) return;
        var m = Owner.Transform.WorldMatrix;
        // A closed line visits its first point again: 3 points give count 4, so three segments
        // with t running 0, 1/3, 2/3, 1.
        var count = Loop ? n + 1 : n;
        var buffer = context.Buffer;
        var tint = Material.EffectiveColor;
        for (var i = 0; i + 1 < count; i++)
        {
            var a = World(points[i % n], m);
            var b = World(points[(i + 1) % n], m);
            var t0 = i / (float)(count - 1);
            var t1 = (i + 1) / (float)(count - 1);
            var dir = b - a;
            // Coincident points give no direction to build a side from, so the segment is skipped.
            if (dir.LengthSquared() < 1e-12f) continue;
            var toCam = context.CameraPosition - (a + b) / 2;
            var side = Vector3.Cross(dir, toCam);
            // The cross product vanishes when the segment points straight at the camera, and
            // normalising it would give NaN.
            side = side.LengthSquared() < 1e-12f ? context.CameraUp : Vector3.Normalize(side);
            var w0 = side * (StartWidth + (EndWidth - StartWidth) * t0) / 2;
            var w1 = side * (StartWidth + (EndWidth - StartWidth) * t1) / 2;
            var c0 = Vertex.Pack(Color.LerpUnclamped(StartColor, EndColor, t0) * tint);
            var c1 = Vertex.Pack(Color.LerpUnclamped(StartColor, EndColor, t1) * tint);
            buffer.Add(new Vertex(a - w0, new(t0, 1), c0)); buffer.Add(new Vertex(a + w0, new(t0, 0), c0)); buffer.Add(new Vertex(b + w1, new(t1, 0), c1));
            buffer.Add(new Vertex(a - w0, new(t0, 1), c0)); buffer.Add(new Vertex(b + w1, new(t1, 0), c1)); buffer.Add(new Vertex(b - w1, new(t1, 1), c1));
        }
        context.Submit(Material, buffer);
    }

    private Vector3 World(Vector3 p, in Matrix4x4 m) => UseWorldSpace ? p : Vector3.Transform(p, m);
}
