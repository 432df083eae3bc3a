/*
 * Derives one side of a rectangle from the other, or both from the parent's size, each time FitNow
 * runs. Setting a property only stores it, so a change shows at the next call.
 */
using Quirelle.Engine.Core;

namespace Quirelle.Engine.UI;

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>
/// Keeps its rectangle at a width-to-height ratio, before each frame is drawn. Removing the
/// component (destroying it) leaves the rectangle as it was last fitted.
/// </summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode AspectMode { get; set; } = AspectMode.None;

    /// <summary>Width ÷ height.</summary>
    public float AspectRatio { get; set; } = 1;

    public void FitNow()
    {
        // A zero ratio would divide by zero below, and a negative one would give negative sizes.
        if (Owner.Transform is not RectTransform rt || AspectRatio <= 0) return;
        var size = rt.Size;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.X / AspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.Y * AspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                var parent = rt.ParentRect.Size;
                var w = parent.X;
                var h = parent.X / AspectRatio;
                // Starts from the parent's full width and switches to its full height if that
                // height is too tall to fit or too short to cover. In a 720 × 1280 parent at ratio
                // 1, fitting keeps 720 × 720; enveloping gives 1280 × 1280.
                if (AspectMode == AspectMode.FitInParent ? h > parent.Y : h < parent.Y)
                {
                    h = parent.Y;
                    w = parent.Y * AspectRatio;
                }
                rt.AnchorMin = System.Numerics.Vector2.Zero;
                rt.AnchorMax = System.Numerics.Vector2.One;
                rt.AnchoredPosition = System.Numerics.Vector2.Zero;
                // With anchors on the parent's corners, size is stored as the difference from the
                // parent: (560, 0) for that enveloping case.
                rt.SizeDelta = new System.Numerics.Vector2(w - parent.X, h - parent.Y);
                break;
            }
        }
    }
}
