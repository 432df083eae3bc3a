using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>Shows a camera's view in the UI: a screen-sized render texture becomes the camera's target and the raw image's picture.</summary>
public class ResizeRenderTexture : Component
{
    public Camera? mycamera;
    public RawImage? rawimg;
    public RenderTexture? texture;

    protected override void OnFirstFrame()
    {
        if (mycamera == null || Runtime == null) return;
        mycamera.TargetTexture?.Release();
        texture = new RenderTexture(Runtime.Screen.Width, Runtime.Screen.Height, depthBits: 24) { AntiAliasing = 8, Name = "ResizeRenderTexture" };
        mycamera.TargetTexture = texture;
        if (rawimg != null) rawimg.Texture = texture;
    }
}
