using Quirelle.Engine.Core;

namespace Quirelle.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle covers the whole canvas (720 × 1280 reference units,
/// y up); canvases draw over the cameras that draw to the screen, ordered by <see cref="SortOrder"/>
/// and then by scene order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    protected internal override void OnCreated()
    {
        if (Owner.Transform is RectTransform rt && Owner.Parent?.GetComponentInParent<Canvas>() == null) rt.StretchOverParent();
    }
}
