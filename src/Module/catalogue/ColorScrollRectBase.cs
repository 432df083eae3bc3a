using Quirelle.Engine.UI;

namespace Quirelle.Module.Catalogue;

/// <summary>A scroll view that tells whether the user is dragging it, for both flavours.</summary>
public abstract class ColorScrollRectBase : ScrollView
{
    public bool Dragging { get; set; }

    public override void OnInitializePotentialDrag(PointerEvent e)
    {
        Dragging = true;
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        Dragging = true;
        base.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEvent e)
    {
        Dragging = true;
        base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        Dragging = false;
        base.OnEndDrag(e);
    }
}
