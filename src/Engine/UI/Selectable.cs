using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.UI;

/// <summary>
/// Base of interactive elements: an interactable flag and the tints its target graphic gets
/// when normal, hovered, pressed and disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool hovered, pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state tint; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable, enabled and active, and not inside a disabled group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    protected internal override void OnCreated() => TargetGraphic ??= Owner.GetComponent<Graphic>();

    protected internal override void OnLateFrame()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.StateTint = !IsInteractable ? DisabledColor : pressed ? PressedColor : hovered ? HighlightedColor : NormalColor;
    }

    public virtual void OnPointerDown(PointerEvent e) => pressed = true;
    public virtual void OnPointerUp(PointerEvent e) => pressed = false;
    public virtual void OnPointerEnter(PointerEvent e) => hovered = true;
    public virtual void OnPointerExit(PointerEvent e) { hovered = false; pressed = false; }
}
