using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Graphics;

/// <summary>
/// Shows what a camera sees inside the UI: when enabled it gives the camera a render texture of
/// <see cref="Width"/> × <see cref="Height"/> pixels (left at 0: the raw image's size in canvas
/// units, so the picture keeps its proportions, or the screen's without a rectangle) and puts
/// that texture on the raw image, so a theme's 3D takes part in the UI's order, masks and
/// effects. Themes set it up in data; the texture is released when the feed is destroyed.
/// </summary>
public sealed class CameraFeed : Component
{
    public Camera? Camera { get; set; }
    public RawImage? Image { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    [NotSetting] public RenderTexture? Texture { get; private set; }

    protected internal override void OnEnabled()
    {
        if (Camera == null || Image == null) return;
        var rect = Image.RectTransform?.Size ?? System.Numerics.Vector2.Zero;
        var w = Width > 0 ? Width : rect.X >= 2 ? (int)MathF.Round(rect.X) : Runtime?.Screen.Width ?? 720;
        var h = Height > 0 ? Height : rect.Y >= 2 ? (int)MathF.Round(rect.Y) : Runtime?.Screen.Height ?? 1280;
        if (Texture == null || Texture.Width != w || Texture.Height != h)
        {
            Texture?.Release();
            Texture = new RenderTexture(w, h) { Name = Owner.Name + " feed" };
        }
        Camera.TargetTexture = Texture;
        Image.Texture = Texture;
    }

    protected internal override void OnDestroyed()
    {
        Texture?.Release();
        Texture = null;
    }
}
