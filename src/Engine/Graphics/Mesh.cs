/*
 * Holds triangle geometry as parallel arrays and generates three basic shapes. Vertices and Uv
 * share an index, and Triangles picks from them in threes; MeshRenderer expands those indices into
 * a flat vertex list when it draws. Quad is a fixed table, while Cube and Sphere compute their
 * corners.
 */
using System.Numerics;

namespace Quirelle.Engine.Graphics;

/// <summary>Triangles in local space: positions, texture coordinates and indices (three per triangle).</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = [];
    /// <summary>
    /// May be shorter than Vertices: MeshRenderer uses (0, 0) for the missing entries.
    /// </summary>
    public Vector2[] Uv { get; set; } = [];
    /// <summary>
    /// Values must be valid indices into Vertices, which MeshRenderer reads without a check.
    /// </summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>A unit square in the XY plane facing −Z (toward a default camera).</summary>
    public static Mesh Quad() => new()
    {
        Name = "Quad",
        Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
        Uv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var b = Vector3.Cross(n, a);
            var i = v.Count;
            // Walks the face's corners in the order Quad uses. For n = +X, a is +Y and b is +Z, so
            // the first corner is (0.5, -0.5, -0.5). Faces don't share vertices, as each needs its
            // own texture corners: 24 in total.
            v.Add((n - a - b) / 2); v.Add((n + a - b) / 2); v.Add((n + a + b) / 2); v.Add((n - a + b) / 2);
            uv.AddRange([new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        return new Mesh { Name = "Cube", Vertices = v.ToArray(), Uv = uv.ToArray(), Triangles = t.ToArray() };
    }

    /// <summary>A sphere of diameter 1 from latitude and longitude bands.</summary>
    public static Mesh Sphere(int bands = 16)
    {
        // Needs bands of at least 1, as it is a divisor below.
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (var lat = 0; lat <= bands; lat++)
        {
            var th = lat * MathF.PI / bands;
            // The inclusive end repeats the first meridian with u = 1, so the texture closes at
            // the seam.
            for (var lon = 0; lon <= bands * 2; lon++)
            {
                var ph = lon * MathF.PI / bands;
                v.Add(new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * 0.5f);
                uv.Add(new Vector2(lon / (bands * 2f), lat / (float)bands));
            }
        }
        var row = bands * 2 + 1;
        for (var lat = 0; lat < bands; lat++)
            for (var lon = 0; lon < bands * 2; lon++)
            {
                // With 16 bands a row has 33 vertices, so lat 1, lon 2 is vertex 35 and the one
                // below it is 68.
                var a = lat * row + lon;
                t.AddRange([a, a + row, a + 1, a + 1, a + row, a + row + 1]);
            }
        return new Mesh { Name = "Sphere", Vertices = v.ToArray(), Uv = uv.ToArray(), Triangles = t.ToArray() };
    }
}
