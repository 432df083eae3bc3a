using System.Numerics;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// A rectangle of a texture (in pixels, origin bottom-left) with a pivot (fraction of the
/// rectangle), a pixel density and a border (pixels kept unstretched at each edge when a sliced
/// image draws it). A sprite takes its texture's name.
/// </summary>
public sealed class Sprite : IAsset
{
    /// <summary>Pixels per world unit unless told otherwise.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = Vector4.Max(border, Vector4.Zero);
    }

    /// <summary>A sprite covering the whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture texture) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public static Sprite Create(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    public Texture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pixels at the left (X), bottom (Y), right (Z) and top (W) edges that a sliced image does not stretch.</summary>
    public Vector4 Border { get; }
    public string Name => Texture.Name;

    /// <summary>Texture coordinates of the rectangle's bottom-left and top-right corners on the device texture.</summary>
    internal (Vector2 Min, Vector2 Max) DeviceUv() => TextureUv.Of(Texture, Rect);

    public override string ToString() => Name;
}

/// <summary>Maps a pixel rectangle (origin bottom-left) to device texture coordinates.</summary>
internal static class TextureUv
{
    public static (Vector2 Min, Vector2 Max) Of(Texture t, RectF r)
    {
        float w = t.Width, h = t.Height;
        var u0 = r.X / w;
        var u1 = r.XMax / w;
        // Uploaded pixels have row 0 at the top; drawing targets have it at the bottom.
        return t.FlippedOnDevice
            ? (new Vector2(u0, r.Y / h), new Vector2(u1, r.YMax / h))
            : (new Vector2(u0, 1 - r.Y / h), new Vector2(u1, 1 - r.YMax / h));
    }
}
