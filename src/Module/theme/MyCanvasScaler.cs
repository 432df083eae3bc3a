using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Recording;

namespace Quirelle.Module.Theme;

/// <summary>Stretches one rectangle from the user's screen proportions to the recording's (<see cref="desiredWidth"/> × <see cref="desiredheight"/>).</summary>
public class MyCanvasScaler : Component
{
    public RectTransform? objectToResize;
    public float desiredWidth;
    public float desiredheight;
    public float originalScaleX;
    public float originalScaleY;
    public float originalScaleZ;

    protected override void OnFirstFrame()
    {
        if (objectToResize == null) return;
        var s = objectToResize.LocalScale;
        (originalScaleX, originalScaleY, originalScaleZ) = (s.X, s.Y, s.Z);
        // The size saved before the recording forced its own; without one, the screen's.
        var (w, h) = RecordVideo.width > 0 && RecordVideo.height > 0
            ? (RecordVideo.width, RecordVideo.height)
            : (this.Engine().Screen.Width, this.Engine().Screen.Height);
        var finalScaleY = (float)w / h / (desiredWidth / desiredheight);
        objectToResize.LocalScale = new Vector3(originalScaleX, finalScaleY, 0);
        this.Log(" originalScaleX: " + LogText.Of(originalScaleX) + "   originalScaleY: " + LogText.Of(originalScaleY) +
            "  desiredWidth:" + LogText.Of(desiredWidth) + "  desiredheight:" + LogText.Of(desiredheight) + "  finalScaleY: " + LogText.Of(finalScaleY));
    }

    public void restoreOriginalScale()
    {
        this.Log("Original size Restored");
        if (objectToResize != null) objectToResize.LocalScale = new Vector3(originalScaleX, originalScaleY, originalScaleZ);
    }

    /// <summary>Kept for the screens that call it; it does nothing.</summary>
    public void chanegResize(float w, float h) { }
}
