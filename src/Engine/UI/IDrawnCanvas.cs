using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.UI;

/// <summary>What the frame's drawing tells the UI: the canvas it draws into and the UI graphics it drew last.</summary>
public interface IDrawnCanvas
{
    /// <summary>The canvas target's size in pixels.</summary>
    (int Width, int Height) CanvasSize { get; }

    /// <summary>UI graphics drawn in the last frame, bottom first, with their clip (for tap hit tests).</summary>
    IReadOnlyList<(Graphic Graphic, RectF? Clip)> LastDrawnGraphics { get; }
}
