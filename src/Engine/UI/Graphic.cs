using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// A UI element that draws into its rectangle transform's rectangle: a colour (with alpha)
/// and whether it catches taps. Elements draw in hierarchy order, so later siblings cover
/// earlier ones; inactive objects and disabled graphics draw nothing.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps stop at this element (and reach its button, toggle or scroll view).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => Owner?.Transform as RectTransform;

    /// <summary>The hover, press or disabled tint of a button or toggle, multiplied in when drawn.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour drawn: own colour times the state tint.</summary>
    protected Color DrawColor => Color * StateTint;

    /// <summary>Adds this element's triangles (or text) to the frame.</summary>
    internal abstract void Draw(UiDrawContext context);
}
