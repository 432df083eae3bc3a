using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// The immediate-mode overlay of one frame: textures stretched over rectangles and one-line
/// labels, in screen points (origin top-left, y down), in a colour, under a turn that
/// <see cref="RotateAroundPivot"/> accumulates (positive degrees turn clockwise on screen).
/// </summary>
public sealed class Overlay
{
    private static Texture2D? white;
    private readonly List<Vertex> vertices = new(64);
    private readonly Dictionary<(string, float), UI.TextLayout> labels = new();

    public Overlay(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }

    /// <summary>A plain white 1 × 1 texture, for bars and boxes.</summary>
    public static Texture2D WhiteTexture => white ??= Texture2D.FromRgba(1, 1, [255, 255, 255, 255], "WhiteTexture");

    /// <summary>Colour of what is drawn next (it tints textures and is the labels' colour).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Point size of labels.</summary>
    public float FontSize { get; set; } = 12;

    /// <summary>The turn applied to every corner drawn, as a 2D transform of screen points.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Turns everything drawn after this by <paramref name="degrees"/> about a screen point.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot) * Matrix;

    /// <summary>Draws a texture stretched over a rectangle (x, y the top-left corner).</summary>
    public void DrawTexture(RectF rect, Texture texture)
    {
        var rgba = Vertex.Pack(Color);
        var m = Matrix;
        Vertex V(float x, float y, float u, float v) => new(new Vector3(Vector2.Transform(new Vector2(x, y), m), 0), new Vector2(u, v), rgba);
        vertices.Clear();
        // Texture rows run bottom-up on the device for drawing targets; plain pictures top-down.
        float v0 = texture.FlippedOnDevice ? 1 : 0, v1 = 1 - v0;
        var a = V(rect.X, rect.Y, 0, v0);
        var b = V(rect.XMax, rect.Y, 1, v0);
        var c = V(rect.XMax, rect.YMax, 1, v1);
        var d = V(rect.X, rect.YMax, 0, v1);
        vertices.AddRange([a, b, c, a, c, d]);
        Backend.DrawTriangles(new DrawState(texture.Resolve(Backend), BlendMode.Alpha, ColorEffectParams.None),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
    }

    /// <summary>One line of text with its top-left corner at the rectangle's (shaped and drawn from the glyph atlases as a text label's is).</summary>
    public void Label(RectF rect, string text)
    {
        if (string.IsNullOrEmpty(text) || Color.A <= 0) return;
        var layout = LabelLayout(text);
        var m = Matrix;
        var rgba = Vertex.Pack(Color);
        var colour = Vertex.Pack(new Color(1, 1, 1, Color.A));
        vertices.Clear();
        Texture2D? page = null;
        foreach (var g in layout.Glyphs)
        {
            var slot = GlyphAtlas.For(g.Face, GlyphAtlas.RasterSizeFor(g.Em)).Get(g.Id);
            if (slot.IsEmpty) continue;
            if (page != slot.Page) FlushLabel(page);
            page = slot.Page!;
            var s = g.Em / slot.Raster;
            float x0 = rect.X + g.X + slot.Left * s, y0 = rect.Y + g.Y + slot.Top * s;
            float x1 = x0 + slot.Width * s, y1 = y0 + slot.Height * s;
            float u0 = slot.X / (float)page.Width, u1 = (slot.X + slot.Width) / (float)page.Width;
            float v0 = slot.Y / (float)page.Height, v1 = (slot.Y + slot.Height) / (float)page.Height;
            var c = slot.Colour ? colour : rgba;
            Vertex V(float x, float y, float u, float v) => new(new Vector3(Vector2.Transform(new Vector2(x, y), m), 0), new Vector2(u, v), c);
            Vertex a = V(x0, y0, u0, v0), b = V(x1, y0, u1, v0), d = V(x1, y1, u1, v1), e = V(x0, y1, u0, v1);
            vertices.Add(a); vertices.Add(b); vertices.Add(d);
            vertices.Add(a); vertices.Add(d); vertices.Add(e);
        }
        FlushLabel(page);
        Backend.Stats.TextRuns++;
    }

    private void FlushLabel(Texture2D? page)
    {
        if (page == null || vertices.Count == 0) return;
        Backend.DrawTriangles(new DrawState(page.Resolve(Backend), BlendMode.Alpha, ColorEffectParams.None),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
        vertices.Clear();
    }

    /// <summary>A label's single line, kept for the labels drawn again next frame.</summary>
    private UI.TextLayout LabelLayout(string text)
    {
        if (labels.TryGetValue((text, FontSize), out var layout)) return layout;
        if (labels.Count >= 256) labels.Clear();
        var shaped = UI.ShapedText.Shape([new UI.TextRun(text, null, false, false, null)], Font.Default, FontSize);
        layout = UI.TextLayout.Build(shaped, 1, 1, new RectF(0, 0, float.MaxValue, float.MaxValue), UI.TextAnchor.UpperLeft, wrap: false, truncate: false);
        labels[(text, FontSize)] = layout;
        return layout;
    }

    /// <summary>Runs every active overlay drawer of the runtime, in scene order, with a fresh state each.</summary>
    internal void DrawAll(Core.EngineRuntime runtime)
    {
        foreach (var o in runtime.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not IOverlayDrawer drawer || !c.IsActiveAndEnabled) continue;
                Color = Color.White;
                Matrix = Matrix3x2.Identity;
                try { drawer.DrawOverlay(this); }
                catch (Exception e) { runtime.Log.Exception(e, c.GetType().Name); }
            }
        }
    }
}
