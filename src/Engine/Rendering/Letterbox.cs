using System.Numerics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering;

/// <summary>Fitting the canvas into a window of another shape: scaled to fit, centred, the rest black.</summary>
public static class Letterbox
{
    /// <summary>The canvas's place in the window, in window pixels (y down).</summary>
    public static RectF Fit(int canvasW, int canvasH, int windowW, int windowH)
    {
        if (canvasW <= 0 || canvasH <= 0 || windowW <= 0 || windowH <= 0) return new RectF(0, 0, 0, 0);
        var k = MathF.Min(windowW / (float)canvasW, windowH / (float)canvasH);
        var w = canvasW * k;
        var h = canvasH * k;
        return new RectF((windowW - w) / 2, (windowH - h) / 2, w, h);
    }

    /// <summary>A window point (pixels, y down) as a canvas point in canvas pixels with y up.</summary>
    public static Vector2 ToCanvas(Vector2 window, RectF view, int canvasW, int canvasH)
    {
        if (view.Width <= 0 || view.Height <= 0) return Vector2.Zero;
        var x = (window.X - view.X) / view.Width * canvasW;
        var y = (window.Y - view.Y) / view.Height * canvasH;
        return new Vector2(x, canvasH - y);
    }
}
