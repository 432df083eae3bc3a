/*
 * Reads a mesh from JSON, either by calling one of Mesh's shape builders or by taking explicit
 * arrays. Parse picks the route by whether "primitive" is present, in which case any arrays are
 * ignored. Explicit triangles are checked against the vertices before the mesh is built, so
 * MeshRenderer can index them directly. Bad structure throws, and the caller's name ends up on the
 * mesh either way.
 */
using System.Text.Json;

namespace Quirelle.Engine.Graphics;

/// <summary>
/// A mesh stored as JSON, so theme data can give a mesh renderer its shape: a built-in
/// primitive, <c>{"primitive": "Quad"|"Cube"|"Sphere", "bands": 16}</c>, or the triangles
/// themselves, <c>{"vertices": [[x, y, z], ...], "uv": [[u, v], ...], "triangles": [0, 1, 2, ...]}</c>.
/// </summary>
public static class MeshFile
{
    public static Mesh Parse(string name, byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"mesh '{name}' is not a JSON object");
        Mesh mesh;
        if (root.TryGetProperty("primitive", out var p))
        {
            // Limits the sphere's size: 500 becomes 128, and 1 becomes 2. A number that isn't a
            // 32-bit integer, such as 16.5, gives 16.
            var bands = root.TryGetProperty("bands", out var b) && b.TryGetInt32(out var n) ? Math.Clamp(n, 2, 128) : 16;
            mesh = p.GetString() switch
            {
                "Quad" => Mesh.Quad(),
                "Cube" => Mesh.Cube(),
                "Sphere" => Mesh.Sphere(bands),
                var other => throw new InvalidDataException($"mesh '{name}': unknown primitive '{other}' (Quad, Cube or Sphere)"),
            };
        }
        else
        {
            var vertices = Read(root, "vertices", 3).Select(v => new System.Numerics.Vector3(v[0], v[1], v[2])).ToArray();
            var uv = root.TryGetProperty("uv", out _) ? Read(root, "uv", 2).Select(v => new System.Numerics.Vector2(v[0], v[1])).ToArray() : [];
            var triangles = root.TryGetProperty("triangles", out var t) ? t.EnumerateArray().Select(i => i.GetInt32()).ToArray() : [];
            // The cast makes -1 a huge value, so one comparison catches negative and too large
            // indices. An empty list passes and gives a mesh that draws nothing.
            if (triangles.Length % 3 != 0 || triangles.Any(i => (uint)i >= (uint)vertices.Length))
                throw new InvalidDataException($"mesh '{name}': triangles must be index triples within the {vertices.Length} vertices");
            mesh = new Mesh { Vertices = vertices, Uv = uv, Triangles = triangles };
        }
        // Replaces the builder's own name, such as "Quad".
        mesh.Name = name;
        return mesh;
    }

    /// <summary>
    /// Being an iterator, this runs its checks as the result is enumerated; Parse calls ToArray at
    /// once, while the JSON document is still open.
    /// </summary>
    private static IEnumerable<float[]> Read(JsonElement root, string key, int width)
    {
        if (!root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"mesh: '{key}' must be an array");
        foreach (var item in list.EnumerateArray())
        {
            var v = item.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            // Parse indexes the components directly, so a wrong length has to stop here.
            if (v.Length != width) throw new InvalidDataException($"mesh: each of '{key}' has {width} numbers");
            yield return v;
        }
    }
}
