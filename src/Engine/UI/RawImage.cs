using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>Shows any texture over its rectangle: a photo, a render texture a camera draws into, a video frame.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture fractions (0..1, origin bottom-left).</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Draw(UiDrawContext context)
    {
        if (Color.A <= 0 || RectTransform is not { } rt) return;
        var r = rt.Rect;
        Vector2 uv0, uv1;
        if (Texture != null)
            (uv0, uv1) = TextureUv.Of(Texture, new RectF(UvRect.X * Texture.Width, UvRect.Y * Texture.Height, UvRect.Width * Texture.Width, UvRect.Height * Texture.Height));
        else (uv0, uv1) = (Vector2.Zero, Vector2.One);
        var m = Owner.Transform.WorldMatrix;
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        c[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        c[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        c[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        c[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        uv[0] = uv0; uv[1] = new(uv0.X, uv1.Y); uv[2] = uv1; uv[3] = new(uv1.X, uv0.Y);
        context.Quad(Texture, c, uv, Vertex.Pack(DrawColor));
    }
}
