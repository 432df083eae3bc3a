using System.Numerics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering.Headless;

/// <summary>
/// A backend without a device: resources are plain records, draws are counted in
/// <see cref="Stats"/>, and a target reads back as the colour it was last cleared to (nothing
/// else reaches pixels). Text is shaped, measured and laid out above the backend (glyphs reach it as
/// textured triangles), so headless layouts are the window's.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    private uint nextId = 1;
    private readonly Stack<HeadlessTarget> targets = new();

    public bool DrawsPixels => false;

    public DrawStats Stats { get; } = new();

    public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps) =>
        new HeadlessTexture(nextId++, width, height);

    public void UpdateTexture(IGpuTexture texture, ReadOnlySpan<byte> rgba) { }

    public IGpuTarget CreateTarget(int width, int height, int depthBits) =>
        new HeadlessTarget(new HeadlessTexture(nextId++, width, height));

    public void Release(IGpuResource resource)
    {
        switch (resource)
        {
            case HeadlessTexture t: t.IsReleased = true; break;
            case HeadlessTarget t: t.IsReleased = true; ((HeadlessTexture)t.Color).IsReleased = true; break;
        }
    }

    public void BeginTarget(IGpuTarget target)
    {
        targets.Push((HeadlessTarget)target);
        Stats.Targets++;
    }

    public void EndTarget() => targets.Pop();

    public void Clear(Color color)
    {
        Stats.Clears++;
        if (targets.TryPeek(out var t)) t.ClearColor = color;
    }

    public void SetClip(RectF? rect) { }

    public void DrawTriangles(in DrawState state, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length < 3) return;
        Stats.Batches++;
        Stats.Triangles += vertices.Length / 3;
    }

    public void Begin3D(Matrix4x4 viewProjection) { }

    public void End3D() { }

    public void ReadPixels(IGpuTarget target, Span<byte> rgba)
    {
        var (r, g, b, a) = ((HeadlessTarget)target).ClearColor.ToBytes();
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a;
        }
    }

    public void Dispose() { }

    private sealed class HeadlessTexture(uint id, int width, int height) : IGpuTexture
    {
        public int Width => width;
        public int Height => height;
        public uint NativeId => id;
        public bool IsReleased { get; set; }
    }

    private sealed class HeadlessTarget(HeadlessTexture color) : IGpuTarget
    {
        public IGpuTexture Color => color;
        public Color ClearColor = Mathematics.Color.Clear;
        public bool IsReleased { get; set; }
    }
}
