using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.UI;

/// <summary>
/// Base of interactive elements: an interactable flag and the tints its target graphic gets
/// when normal, hovered (or holding the keyboard), pressed and disabled. Tab moves the keyboard
/// on to the next control of the canvas (<see cref="KeyboardFocus"/>), the arrow keys to the
/// nearest one that way (<see cref="UiEventSystem"/>); Enter or Space presses the control that
/// holds it, which is drawn with a ring around it, above everything else.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IOverlayDrawer
{
    /// <summary>The focus ring: a bright band with a dark edge, so it shows on light and dark screens alike.</summary>
    public static readonly Color FocusRingColor = new(1f, 0.76f, 0.18f, 1);
    private static readonly Color FocusEdgeColor = new(0.05f, 0.05f, 0.08f, 0.85f);
    private const float FocusRingWidth = 5, FocusEdgeWidth = 2;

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

    /// <summary>Whether this control holds the keyboard.</summary>
    public bool HasKeyboard => Runtime?.GetService<KeyboardFocus>()?.Current == this;

    /// <summary>Gives this control the keyboard (it takes keys from the next frame on).</summary>
    public void TakeKeyboard()
    {
        if (!IsInteractable || Runtime is not { } rt) return;
        KeyboardFocus.Of(rt).Give(this, rt.Time.FrameCount);
        KeyboardTaken();
    }

    /// <summary>
    /// Gives this control the keyboard for the frame that has begun: a click, handled at the start
    /// of the frame, owns the keys that came with it (typed right after the click, before the frame).
    /// </summary>
    protected void TakeKeyboardThisFrame()
    {
        if (!IsInteractable || Runtime is not { } rt) return;
        KeyboardFocus.Of(rt).Give(this, rt.Time.FrameCount - 1);
        KeyboardTaken();
    }

    protected virtual void KeyboardTaken() { }

    protected internal virtual void KeyboardLost() { }

    // A control that goes away gives the keyboard up.
    protected internal override void OnDisabled()
    {
        if (HasKeyboard) Runtime?.GetService<KeyboardFocus>()?.Clear();
    }

    protected internal override void OnFrame()
    {
        if (Runtime is not { } rt || rt.GetService<KeyboardFocus>() is not { } focus || !ReferenceEquals(focus.Current, this)) return;
        if (!IsInteractable) { focus.Clear(); return; }
        if (!focus.TakesKeys(this, rt.Time.FrameCount) || rt.GetSystem<InputState>() is not { } input) return;
        TakeTyping(input.Typed, 0);
        if (input.ConfirmKeyDown && HasKeyboard) OnConfirm();
        // Space presses a button or toggle too; in a text field it is a typed space.
        else if (input.SelectKeyDown && HasKeyboard && this is IPressable pressable) pressable.Press();
    }

    /// <summary>The frame's typing from <paramref name="from"/> on; a Tab hands the keyboard, and the rest of the typing, to the next control.</summary>
    private void TakeTyping(IReadOnlyList<Typing> typed, int from)
    {
        for (var i = from; i < typed.Count; i++)
        {
            if (typed[i].Key is not (EditKey.Tab or EditKey.BackTab))
            {
                OnTyping(typed[i]);
                continue;
            }
            var next = KeyboardFocus.Next(this, typed[i].Key == EditKey.Tab ? 1 : -1);
            if (ReferenceEquals(next, this)) continue;
            next.TakeKeyboard();
            next.TakeTyping(typed, i + 1);
            return;
        }
    }

    /// <summary>A piece of typing while this control holds the keyboard (a button has no use for it).</summary>
    protected virtual void OnTyping(Typing typing) { }

    /// <summary>Enter while this control holds the keyboard: a button or toggle is pressed.</summary>
    protected virtual void OnConfirm()
    {
        if (this is IPressable p) p.Press();
    }

    protected internal override void OnLateFrame()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.StateTint = !IsInteractable ? DisabledColor : pressed ? PressedColor : hovered || HasKeyboard ? HighlightedColor : NormalColor;
    }

    void IOverlayDrawer.DrawOverlay(Overlay overlay)
    {
        if (!HasKeyboard || Owner.Transform is not RectTransform rt || Runtime?.GetSystem<IDrawnCanvas>() is not { } render) return;
        // Canvas units (y up) to the canvas target's pixels (y down), as the UI is drawn.
        var target = render.CanvasSize;
        var scale = Runtime.FindComponent<CanvasScaler>()?.ScaleFactorFor(target.Width, target.Height) ?? target.Height / RectTransform.CanvasSize.Y;
        var b = rt.WorldBounds;
        var box = new RectF(b.X * scale, target.Height - b.YMax * scale, b.Width * scale, b.Height * scale);
        Frame(overlay, box, FocusRingWidth + FocusEdgeWidth, FocusEdgeColor);
        Frame(overlay, box, FocusRingWidth, FocusRingColor);
    }

    /// <summary>Four bars of width <paramref name="w"/> just outside a box.</summary>
    private static void Frame(Overlay overlay, RectF box, float w, Color color)
    {
        overlay.Color = color;
        var white = Overlay.WhiteTexture;
        overlay.DrawTexture(new RectF(box.X - w, box.Y - w, box.Width + 2 * w, w), white);
        overlay.DrawTexture(new RectF(box.X - w, box.YMax, box.Width + 2 * w, w), white);
        overlay.DrawTexture(new RectF(box.X - w, box.Y, w, box.Height), white);
        overlay.DrawTexture(new RectF(box.XMax, box.Y, w, box.Height), white);
    }

    public virtual void OnPointerDown(PointerEvent e) => pressed = true;
    public virtual void OnPointerUp(PointerEvent e) => pressed = false;
    public virtual void OnPointerEnter(PointerEvent e) => hovered = true;
    public virtual void OnPointerExit(PointerEvent e) { hovered = false; pressed = false; }
}
