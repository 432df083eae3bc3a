using System.Numerics;

namespace Quirelle.Engine.UI;

/// <summary>How a filled image is cut.</summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>
/// The visible part of a filled image as triangles in the unit square (0..1 on both axes, y
/// up), which the image maps onto its rectangle and texture. Origins: horizontal 0 left, 1
/// right; vertical 0 bottom, 1 top; radial 90 the corner 0 bottom-left, 1 top-left, 2 top-right,
/// 3 bottom-right; radial 180 the edge 0 bottom, 1 left, 2 top, 3 right; radial 360 the start
/// direction 0 bottom, 1 right, 2 top, 3 left. Clockwise is as seen on screen.
/// </summary>
public static class FillGeometry
{
    public static List<Vector2> Triangles(FillMethod method, int origin, float amount, bool clockwise)
    {
        var tris = new List<Vector2>();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return tris;
        origin &= 3;
        switch (method)
        {
            case FillMethod.Horizontal:
                Rect(tris, origin == 1 ? 1 - amount : 0, 0, origin == 1 ? 1 : amount, 1);
                break;
            case FillMethod.Vertical:
                Rect(tris, 0, origin == 1 ? 1 - amount : 0, 1, origin == 1 ? 1 : amount);
                break;
            case FillMethod.Radial90:
            {
                Vector2[] centres = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
                float[] middle = [45, -45, -135, 135];
                Fan(tris, centres[origin], middle[origin], 90, amount, clockwise);
                break;
            }
            case FillMethod.Radial180:
            {
                Vector2[] centres = [new(0.5f, 0), new(0, 0.5f), new(0.5f, 1), new(1, 0.5f)];
                float[] middle = [90, 0, -90, 180];
                Fan(tris, centres[origin], middle[origin], 180, amount, clockwise);
                break;
            }
            case FillMethod.Radial360:
            {
                float[] start = [-90, 0, 90, 180];
                // Express as a fan whose range is centred half a turn from the start direction.
                var middle = clockwise ? start[origin] - 180 : start[origin] + 180;
                Fan(tris, new Vector2(0.5f, 0.5f), middle, 360, amount, clockwise);
                break;
            }
        }
        return tris;
    }

    /// <summary>Area of a triangle list (for checks: a full fill has area 1).</summary>
    public static float Area(IReadOnlyList<Vector2> tris)
    {
        var sum = 0f;
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            var a = tris[i]; var b = tris[i + 1]; var c = tris[i + 2];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }

    private static void Rect(List<Vector2> t, float x0, float y0, float x1, float y1)
    {
        t.Add(new(x0, y0)); t.Add(new(x0, y1)); t.Add(new(x1, y1));
        t.Add(new(x0, y0)); t.Add(new(x1, y1)); t.Add(new(x1, y0));
    }

    /// <summary>A fan around <paramref name="centre"/> over <paramref name="range"/> degrees centred on <paramref name="middle"/>, swept from one end by the amount.</summary>
    private static void Fan(List<Vector2> t, Vector2 centre, float middle, float range, float amount, bool clockwise)
    {
        var sign = clockwise ? -1f : 1f;
        var start = middle - sign * range / 2;
        var sweep = range * amount;
        var rels = new List<float> { 0, sweep };
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(0, 1), new(1, 1), new(1, 0)])
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-12f) continue;
            var a = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            var rel = ((a - start) * sign % 360 + 360) % 360;
            if (rel > 1e-4f && rel < sweep - 1e-4f) rels.Add(rel);
        }
        rels.Sort();
        var prev = Boundary(centre, start);
        for (var i = 1; i < rels.Count; i++)
        {
            var next = Boundary(centre, start + sign * rels[i]);
            t.Add(centre); t.Add(prev); t.Add(next);
            prev = next;
        }
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the unit square leaves it.</summary>
    private static Vector2 Boundary(Vector2 c, float degrees)
    {
        var r = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - c.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }
}
