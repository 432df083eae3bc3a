using System.Numerics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering.Headless;

/// <summary>
/// A backend without a device: resources are plain records, draws are counted in
/// <see cref="Stats"/>, and a target reads back as the colour it was last cleared to (nothing
/// else reaches pixels). Text is measured with the font file's own advances, as the window measures it.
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
            case HeadlessFont f: f.IsReleased = true; break;
        }
    }

    public IGpuFont LoadFont(byte[] ttf) => new HeadlessFont(ttf);

    /// <summary>The width the window would measure (letters spaced by 1/32 of the size) and a line height of 1.2 em.</summary>
    public Vector2 MeasureText(IGpuFont font, string text, float size) =>
        new(((HeadlessFont)font).Measure(text, size, size / 32f), size * 1.2f);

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

    public void DrawText(IGpuFont font, string text, Vector2 position, float size, Color color, in ColorEffectParams effect, float rotation = 0) =>
        Stats.TextRuns++;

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
