using System.Numerics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Graphics;

/// <summary>
/// Draws a mesh with materials. <see cref="Materials"/> hands out this renderer's own copies
/// (made on first access, so changing them leaves the shared ones alone); <see cref="SharedMaterials"/> are the originals.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material[]? own;

    public Mesh? Mesh { get; set; }

    public Material[] SharedMaterials { get; set; } = [];

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set { SharedMaterials = value == null ? [] : [value]; own = null; }
    }

    public Material[] Materials
    {
        get
        {
            if (own == null || own.Length != SharedMaterials.Length)
            {
                own = SharedMaterials.Select(m => new Material(m)).ToArray();
            }
            return own;
        }
        // Materials handed in become this renderer's own, and its shared ones, so the lengths agree.
        set { own = value; SharedMaterials = value; }
    }

    public Material? Material => Materials.Length > 0 ? Materials[0] : null;

    internal override void Draw(SceneDrawContext context)
    {
        if (Mesh is not { } mesh || mesh.Triangles.Length < 3) return;
        var mat = own is { Length: > 0 } ? own[0] : SharedMaterial;
        var m = Owner.Transform.WorldMatrix;
        var rgba = Vertex.Pack(mat?.EffectiveColor ?? Mathematics.Color.White);
        var buffer = context.Buffer;
        foreach (var i in mesh.Triangles)
        {
            var uv = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            buffer.Add(new Vertex(Vector3.Transform(mesh.Vertices[i], m), uv, rgba));
        }
        context.Submit(mat, buffer);
    }
}
