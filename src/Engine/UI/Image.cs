using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// Shows a sprite (or plain colour without one) over its rectangle, tinted by <see cref="Graphic.Color"/>.
/// A filled image shows only <see cref="FillAmount"/> of itself, cut horizontally, vertically or
/// radially (see <see cref="FillGeometry"/>). A sliced image keeps its sprite's border unstretched
/// (corners as they are, edges stretched along one axis, the centre over the rest); without a
/// border, and when tiled, it draws as a simple one.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    /// <summary>The texture the sprite shows (none without a sprite).</summary>
    public Texture? Texture => Sprite?.Texture;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Kept within 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Shrinks the drawn area to the sprite's proportions, centred on the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Fills the whole rectangle with the sprite at its own proportions, cutting what overflows
    /// off both sides evenly, as a photo in a frame is cropped. <see cref="PreserveAspect"/> wins when both are set.
    /// </summary>
    public bool CropToFill { get; set; }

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

    /// <summary>Canvas units per sprite pixel at the reference density (100 pixels per unit: one pixel is one unit).</summary>
    private const float ReferencePixelsPerUnit = 100;

    internal override void Draw(UiDrawContext context)
    {
        if (Color.A <= 0 || RectTransform == null) return;
        if (Type == ImageType.Sliced && Sprite is { } sliced && sliced.Border != Vector4.Zero)
        {
            DrawSliced(context, sliced, RectTransform.Rect);
            return;
        }
        var rect = DrawnRect();
        var (uv0, uv1) = DrawnUv();
        var texture = Sprite?.Texture;
        DrawRect(context, texture, rect, uv0, uv1);
    }

    /// <summary>The texture coordinates drawn over <see cref="DrawnRect"/>: the sprite's, cropped to the rectangle's proportions with <see cref="CropToFill"/>.</summary>
    public (Vector2 Min, Vector2 Max) DrawnUv()
    {
        if (Sprite is not { } s) return (Vector2.Zero, Vector2.One);
        var (uv0, uv1) = s.DeviceUv();
        var r = RectTransform?.Rect ?? new RectF(-50, -50, 100, 100);
        if (!CropToFill || PreserveAspect || Type == ImageType.Filled || s.Rect.Width <= 0 || s.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
            return (uv0, uv1);
        var keep = (r.Width / r.Height) / (s.Rect.Width / s.Rect.Height);
        var centre = (uv0 + uv1) / 2;
        var half = (uv1 - uv0) / 2;
        // A rectangle wider than the sprite keeps the sprite's full width and a band of its height, and the other way round.
        half = keep > 1 ? new Vector2(half.X, half.Y / keep) : new Vector2(half.X * keep, half.Y);
        return (centre - half, centre + half);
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

    /// <summary>Nine quads: the border's pixels at their own size (shrunk evenly when the rectangle is smaller), the rest stretched.</summary>
    private void DrawSliced(UiDrawContext context, Sprite sprite, RectF r)
    {
        var b = sprite.Border;
        var k = ReferencePixelsPerUnit / MathF.Max(1e-3f, sprite.PixelsPerUnit);
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        // Borders wider than the rectangle shrink in proportion, as far as the rectangle allows.
        if (left + right > r.Width && left + right > 0) { var s = r.Width / (left + right); left *= s; right *= s; }
        if (bottom + top > r.Height && bottom + top > 0) { var s = r.Height / (bottom + top); bottom *= s; top *= s; }
        var s0 = sprite.Rect;
        var (uv0, uv1) = sprite.DeviceUv();
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        Span<float> us = [uv0.X, Lerp(uv0.X, uv1.X, b.X / s0.Width), Lerp(uv0.X, uv1.X, 1 - b.Z / s0.Width), uv1.X];
        Span<float> vs = [uv0.Y, Lerp(uv0.Y, uv1.Y, b.Y / s0.Height), Lerp(uv0.Y, uv1.Y, 1 - b.W / s0.Height), uv1.Y];
        var m = Owner.Transform.WorldMatrix;
        var rgba = Vertex.Pack(DrawColor);
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                c[0] = Vector3.Transform(new Vector3(xs[i], ys[j], 0), m);
                c[1] = Vector3.Transform(new Vector3(xs[i], ys[j + 1], 0), m);
                c[2] = Vector3.Transform(new Vector3(xs[i + 1], ys[j + 1], 0), m);
                c[3] = Vector3.Transform(new Vector3(xs[i + 1], ys[j], 0), m);
                uv[0] = new(us[i], vs[j]); uv[1] = new(us[i], vs[j + 1]); uv[2] = new(us[i + 1], vs[j + 1]); uv[3] = new(us[i + 1], vs[j]);
                context.Quad(sprite.Texture, c, uv, rgba);
            }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Vector3 World(in Matrix4x4 m, RectF r, float fx, float fy) =>
        Vector3.Transform(new Vector3(r.X + r.Width * fx, r.Y + r.Height * fy, 0), m);
}
