using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.UI;

/// <summary>
/// Scales the UI from its reference resolution to the drawing surface. The canvas keeps the
/// reference height's proportions when <see cref="MatchWidthOrHeight"/> is 1 and the width's at 0,
/// blending logarithmically between.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Surface pixels per UI unit for a surface of that size.</summary>
    public float ScaleFactorFor(int width, int height)
    {
        var ref_ = ReferenceResolution;
        if (ref_.X <= 0 || ref_.Y <= 0) return 1;
        var lw = MathF.Log2(width / ref_.X);
        var lh = MathF.Log2(height / ref_.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }
}
