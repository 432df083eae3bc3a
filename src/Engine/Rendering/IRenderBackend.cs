using System.Numerics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// The one door to the graphics device. Everything that draws goes through it: the Raylib
/// backend draws, the headless one only counts. 2D coordinates are target pixels with the
/// origin at the top-left and y down; 3D vertices are world positions under the matrix given to
/// <see cref="Begin3D"/>. Read-back buffers are RGBA bytes, rows top to bottom.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>False for the headless backend: nothing reaches pixels.</summary>
    bool DrawsPixels { get; }

    DrawStats Stats { get; }

    IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps);

    void UpdateTexture(IGpuTexture texture, ReadOnlySpan<byte> rgba);

    IGpuTarget CreateTarget(int width, int height, int depthBits);

    void Release(IGpuResource resource);

    void BeginTarget(IGpuTarget target);

    void EndTarget();

    void Clear(Color color);

    /// <summary>Limits drawing to a rectangle of the target (null: the whole target).</summary>
    void SetClip(RectF? rect);

    void DrawTriangles(in DrawState state, ReadOnlySpan<Vertex> vertices);

    /// <summary>Starts 3D drawing with a world-to-clip matrix (row vectors: clip = world × matrix).</summary>
    void Begin3D(Matrix4x4 viewProjection);

    void End3D();

    /// <summary>Copies a target's pixels into <paramref name="rgba"/> (width × height × 4 bytes).</summary>
    void ReadPixels(IGpuTarget target, Span<byte> rgba);
}

/// <summary>What was drawn since <see cref="Reset"/>: the headless backend's whole output, and a figure for the real one.</summary>
public sealed class DrawStats
{
    public int Frames;
    public int Clears;
    public int Batches;
    public int Triangles;
    public int TextRuns;
    public int Targets;

    public void Reset() => Frames = Clears = Batches = Triangles = TextRuns = Targets = 0;

    public override string ToString() =>
        $"frames {Frames}, targets {Targets}, clears {Clears}, batches {Batches}, triangles {Triangles}, text runs {TextRuns}";
}
