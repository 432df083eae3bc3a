using System.Numerics;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// A rectangle of a texture (in pixels, origin bottom-left) with a pivot (fraction of the
/// rectangle) and a pixel density. A sprite takes its texture's name.
/// </summary>
public sealed class Sprite : IAsset
{
    /// <summary>Pixels per world unit unless told otherwise.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite covering the whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture texture) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public static Sprite Create(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(texture, rect, pivot, pixelsPerUnit);

    public Texture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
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
