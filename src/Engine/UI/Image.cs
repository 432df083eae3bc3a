using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// Shows a sprite (or plain colour without one) over its rectangle, tinted by <see cref="Graphic.Color"/>.
/// A filled image shows only <see cref="FillAmount"/> of itself, cut horizontally, vertically or
/// radially (see <see cref="FillGeometry"/>). Sliced and tiled images draw as simple ones.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Kept within 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Shrinks the drawn area to the sprite's proportions, centred on the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || RectTransform is not { } rt) return;
        rt.SetSizeWithCurrentAnchors(Core.RectAxis.Horizontal, Sprite.Rect.Width);
        rt.SetSizeWithCurrentAnchors(Core.RectAxis.Vertical, Sprite.Rect.Height);
    }

    /// <summary>The rectangle actually drawn, in local units.</summary>
    public RectF DrawnRect()
    {
        var r = RectTransform?.Rect ?? new RectF(-50, -50, 100, 100);
        if (!PreserveAspect || Sprite is not { } s || s.Rect.Width <= 0 || s.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = s.Rect.Width / s.Rect.Height;
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f);
        var w = r.Width;
        var h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new RectF(r.X + (r.Width - w) * pivot.X, r.Y + (r.Height - h) * pivot.Y, w, h);
    }

    internal override void Draw(UiDrawContext context)
    {
        if (Color.A <= 0 || RectTransform == null) return;
        var rect = DrawnRect();
        var (uv0, uv1) = Sprite != null ? Sprite.DeviceUv() : (Vector2.Zero, Vector2.One);
        var texture = Sprite?.Texture;
        DrawRect(context, texture, rect, uv0, uv1);
    }

    /// <summary>Draws a rectangle (local units) mapped onto texture coordinates, cut by the fill when filled.</summary>
    protected void DrawRect(UiDrawContext context, Texture? texture, RectF rect, Vector2 uv0, Vector2 uv1)
    {
        var m = Owner.Transform.WorldMatrix;
        var rgba = Vertex.Pack(DrawColor);
        if (Type != ImageType.Filled)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            Span<Vector2> uv = stackalloc Vector2[4];
            c[0] = World(m, rect, 0, 0); c[1] = World(m, rect, 0, 1); c[2] = World(m, rect, 1, 1); c[3] = World(m, rect, 1, 0);
            uv[0] = uv0; uv[1] = new(uv0.X, uv1.Y); uv[2] = uv1; uv[3] = new(uv1.X, uv0.Y);
            context.Quad(texture, c, uv, rgba);
            return;
        }
        var tris = FillGeometry.Triangles(FillMethod, FillOrigin, fillAmount, FillClockwise);
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            var a = tris[i]; var b = tris[i + 1]; var d = tris[i + 2];
            context.Triangle(texture, World(m, rect, a.X, a.Y), Vector2.Lerp(uv0, uv1, a),
                World(m, rect, b.X, b.Y), Vector2.Lerp(uv0, uv1, b), World(m, rect, d.X, d.Y), Vector2.Lerp(uv0, uv1, d), rgba);
        }
    }

    private static Vector3 World(in Matrix4x4 m, RectF r, float fx, float fy) =>
        Vector3.Transform(new Vector3(r.X + r.Width * fx, r.Y + r.Height * fy, 0), m);
}
