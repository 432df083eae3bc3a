using System.Numerics;
using Raylib_cs;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>
/// Gathers triangles in one interleaved vertex buffer (the <see cref="Vertex"/> layout) and draws
/// them with one upload and one draw call per run of the same texture, in the order given. It
/// feeds the shaders what Raylib's own batch feeds them (the same attributes, the projection
/// times model-view as "mvp", a white diffuse colour, texture unit 0), so the pixels are the
/// same, without a native call per vertex.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(Vertex);

    private Vertex[] vertices = new Vertex[16384];
    private int count;
    private readonly List<(uint Texture, int First, int Count)> runs = new();
    private readonly uint vao;
    private uint vbo;
    private int capacity;

    public VertexBatch()
    {
        vao = Rlgl.LoadVertexArray();
        CreateBuffer(vertices.Length);
    }

    public bool IsEmpty => count == 0;

    public void Add(uint texture, ReadOnlySpan<Vertex> triangles)
    {
        var first = Reserve(texture, triangles.Length);
        triangles.CopyTo(vertices.AsSpan(first));
    }

    /// <summary>Makes room for <paramref name="n"/> vertices drawn with a texture; returns where they start.</summary>
    public int Reserve(uint texture, int n)
    {
        if (count + n > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, count + n));
        var first = count;
        if (runs.Count > 0 && runs[^1].Texture == texture) runs[^1] = runs[^1] with { Count = runs[^1].Count + n };
        else runs.Add((texture, first, n));
        count += n;
        return first;
    }

    public Span<Vertex> Slot(int first, int n) => vertices.AsSpan(first, n);

    /// <summary>
    /// Draws everything gathered with a shader under the current matrices and GL state, then
    /// empties the batch. Runs of <paramref name="solidTexture"/> (a white texel) are drawn with
    /// <paramref name="solid"/>, when given: the vertex colour alone, the very value that
    /// sampling white and multiplying gives, without the texture work for every pixel.
    /// </summary>
    public void Draw(Shader shader, Shader? solid = null, uint solidTexture = 0)
    {
        if (count == 0) return;
        if (count > capacity) CreateBuffer(Math.Max(capacity * 2, count));
        fixed (Vertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, count * Stride, 0);

        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        var usesSolid = false;
        if (solid is { } s)
            foreach (var run in runs)
                if (run.Texture == solidTexture) { usesSolid = true; break; }
        if (usesSolid) Prepare(solid!.Value, mvp);
        Prepare(shader, mvp);
        var current = shader.Id;

        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        foreach (var (texture, first, n) in runs)
        {
            var program = usesSolid && texture == solidTexture ? solid!.Value.Id : shader.Id;
            if (program != current) Rlgl.EnableShader(current = program);
            Rlgl.EnableTexture(texture);
            Rlgl.DrawVertexArray(first, n);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        count = 0;
        runs.Clear();
    }

    /// <summary>Makes the shader current with the uniforms Raylib's own batch gives it.</summary>
    private static void Prepare(Shader shader, Matrix4x4 mvp)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
    }

    private void CreateBuffer(int vertexCount)
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCount * Stride, true);
        capacity = vertexCount;
        var locs = Rlgl.GetShaderLocsDefault();
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 20);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }
}
