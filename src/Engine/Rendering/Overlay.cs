using System.Numerics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// The immediate-mode overlay of one frame: textures stretched over rectangles and one-line
/// labels, in screen points (origin top-left, y down), in a colour, under a turn that
/// <see cref="RotateAroundPivot"/> accumulates (positive degrees turn clockwise on screen).
/// </summary>
public sealed class Overlay
{
    private static Texture2D? white;
    private readonly List<Vertex> vertices = new(64);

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

    /// <summary>One line of text with its top-left corner at the rectangle's.</summary>
    public void Label(RectF rect, string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var m = Matrix;
        var at = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        var turn = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        Backend.DrawText(Font.Default.Resolve(Backend, false, false), text, at, FontSize, Color, ColorEffectParams.None, turn);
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
