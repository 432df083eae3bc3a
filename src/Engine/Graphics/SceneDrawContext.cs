/*
 * Gathers a renderer's triangles in one shared vertex list and passes them to the backend. A
 * renderer takes Buffer once, fills it, for instance through Billboard, then calls Submit; the
 * camera axes must be set before quads are built.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Graphics;

/// <summary>What a camera hands its renderers: the backend, its view axes (for camera-facing quads) and a reused vertex buffer.</summary>
public sealed class SceneDrawContext
{
    private readonly List<Vertex> vertices = new(8192);

    public SceneDrawContext(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }
    public Vector3 CameraRight { get; internal set; } = Vector3.UnitX;
    public Vector3 CameraUp { get; internal set; } = Vector3.UnitY;
    public Vector3 CameraPosition { get; internal set; }

    /// <summary>
    /// Each read empties the shared list, so hold the returned reference while filling it; a second
    /// read discards unsubmitted vertices.
    /// </summary>
    public List<Vertex> Buffer
    {
        get { vertices.Clear(); return vertices; }
    }

    public void Submit(Material? material, List<Vertex> buffer, BlendMode? blend = null)
    {
        if (buffer.Count < 3) return;
        var tex = material?.MainTexture?.Resolve(Backend);
        // The span views the list's own storage, so the list must not change during the call.
        Backend.DrawTriangles(new DrawState(tex, blend ?? material?.Blend ?? BlendMode.Alpha, ColorEffectParams.None), CollectionsMarshal.AsSpan(buffer));
    }

    /// <summary>A quad facing the camera, centred on a world point.</summary>
    public void Billboard(List<Vertex> buffer, Vector3 centre, float size, uint rgba)
    {
        // Size is the full edge length: 2 puts the edges 1 unit from the centre.
        var r = CameraRight * (size / 2);
        var u = CameraUp * (size / 2);
        var a = centre - r - u; var b = centre - r + u; var c = centre + r + u; var d = centre + r - u;
        buffer.Add(new Vertex(a, new(0, 1), rgba)); buffer.Add(new Vertex(b, new(0, 0), rgba)); buffer.Add(new Vertex(c, new(1, 0), rgba));
        buffer.Add(new Vertex(a, new(0, 1), rgba)); buffer.Add(new Vertex(c, new(1, 0), rgba)); buffer.Add(new Vertex(d, new(1, 1), rgba));
    }
}
