using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// Collects the UI's triangles for one target: turns canvas units (y up) into target pixels
/// (y down), merges consecutive triangles of the same texture and effect into one batch, and
/// keeps the clip rectangle of the enclosing masks. Also records, in drawing order, which
/// graphics were drawn where, for tap hit tests.
/// </summary>
public sealed class UiDrawContext
{
    private readonly List<Vertex> vertices = new(4096);
    private DrawState state;
    private bool hasState;

    public UiDrawContext(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }

    /// <summary>Target pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1;

    public float TargetHeight { get; private set; }

    /// <summary>The current clip in canvas units, or null for none.</summary>
    public RectF? Clip { get; private set; }

    /// <summary>The colour effect of the graphic being drawn.</summary>
    public ColorEffectParams Effect { get; internal set; } = ColorEffectParams.None;

    /// <summary>Graphics drawn this frame, bottom first, with the clip they were drawn under.</summary>
    public List<(Graphic Graphic, RectF? Clip)> Drawn { get; } = new();

    internal void Begin(float scale, float targetHeight)
    {
        Scale = scale;
        TargetHeight = targetHeight;
        Clip = null;
        Drawn.Clear();
        vertices.Clear();
        hasState = false;
    }

    public Vector2 ToPixels(Vector3 canvas) => new(canvas.X * Scale, TargetHeight - canvas.Y * Scale);

    /// <summary>Sets the clip (canvas units) for what follows; returns the previous one to restore.</summary>
    internal RectF? PushClip(RectF rect)
    {
        var previous = Clip;
        var next = previous is { } p ? p.Intersect(rect) : rect;
        SetClip(next);
        return previous;
    }

    internal void SetClip(RectF? clip)
    {
        if (clip == Clip) return;
        Flush();
        Clip = clip;
        if (clip is { } c)
            Backend.SetClip(new RectF(c.X * Scale, TargetHeight - c.YMax * Scale, c.Width * Scale, c.Height * Scale));
        else Backend.SetClip(null);
    }

    /// <summary>Adds one triangle with canvas-space corners.</summary>
    public void Triangle(Texture? texture, Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, uint rgba)
    {
        Use(texture);
        vertices.Add(new Vertex(new Vector3(ToPixels(a), 0), uvA, rgba));
        vertices.Add(new Vertex(new Vector3(ToPixels(b), 0), uvB, rgba));
        vertices.Add(new Vertex(new Vector3(ToPixels(c), 0), uvC, rgba));
    }

    /// <summary>Adds a quad from corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void Quad(Texture? texture, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, uint rgba)
    {
        Triangle(texture, corners[0], uvs[0], corners[1], uvs[1], corners[2], uvs[2], rgba);
        Triangle(texture, corners[0], uvs[0], corners[2], uvs[2], corners[3], uvs[3], rgba);
    }

    public void Flush()
    {
        if (vertices.Count > 0) Backend.DrawTriangles(state, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
        vertices.Clear();
    }

    private void Use(Texture? texture)
    {
        var gpu = texture?.Resolve(Backend);
        var next = new DrawState(gpu, BlendMode.Alpha, Effect);
        if (hasState && next == state) return;
        Flush();
        state = next;
        hasState = true;
    }
}
