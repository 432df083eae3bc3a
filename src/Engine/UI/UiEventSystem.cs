using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// Turns the pointer into UI events at the start of each frame: a press and release on the
/// same element is a tap on the top-most interactable element under it (the last drawn); moving
/// more than <see cref="DragThreshold"/> while down turns the press into a drag of the nearest
/// scroll view; the wheel scrolls the scroll view under the pointer.
/// </summary>
public sealed class UiEventSystem : EngineSystem
{
    private readonly PointerEvent evt = new();
    private bool wasDown;
    private IPointerClickHandler? clickTarget;
    private IPointerDownHandler? downTarget;
    private IDragHandler? dragTarget;
    private object? hovered;
    private Vector2 last;

    public PointerInput Pointer { get; } = new();

    public float DragThreshold { get; set; } = 10;

    public override void BeginFrame()
    {
        var p = Pointer.Position;
        evt.Position = p;
        evt.Delta = p - last;
        last = p;
        var hit = HitTest(p);
        Hover(hit);

        if (Pointer.Down && !wasDown)
        {
            evt.PressPosition = p;
            evt.Dragging = false;
            clickTarget = Find<IPointerClickHandler>(hit);
            downTarget = Find<IPointerDownHandler>(hit);
            dragTarget = Find<IDragHandler>(hit);
            downTarget?.OnPointerDown(evt);
            dragTarget?.OnInitializePotentialDrag(evt);
        }
        else if (Pointer.Down && wasDown)
        {
            if (!evt.Dragging && dragTarget != null && Vector2.Distance(p, evt.PressPosition) > DragThreshold)
            {
                evt.Dragging = true;
                dragTarget.OnBeginDrag(evt);
            }
            if (evt.Dragging) dragTarget?.OnDrag(evt);
        }
        else if (!Pointer.Down && wasDown)
        {
            (downTarget as IPointerUpHandler)?.OnPointerUp(evt);
            if (evt.Dragging) dragTarget?.OnEndDrag(evt);
            else if (clickTarget != null && Find<IPointerClickHandler>(hit) == clickTarget) clickTarget.OnPointerClick(evt);
            evt.Dragging = false;
            clickTarget = null;
            downTarget = null;
            dragTarget = null;
        }
        wasDown = Pointer.Down;

        if (Pointer.Wheel != 0)
        {
            evt.ScrollDelta = new Vector2(0, Pointer.Wheel);
            Find<IScrollHandler>(hit)?.OnScroll(evt);
            evt.ScrollDelta = Vector2.Zero;
            Pointer.Wheel = 0;
        }
    }

    /// <summary>The top-most graphic under a canvas point that catches taps, from the last drawn frame.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        var drawn = Runtime.GetSystem<RenderSystem>()?.LastDrawnGraphics;
        if (drawn == null) return null;
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            var (g, clip) = drawn[i];
            // A disabled button or toggle still covers what lies under it: its tap goes nowhere.
            if (!g.RaycastTarget || !g.IsActiveAndEnabled || g.RectTransform is not { } rt) continue;
            if (clip is { } c && !c.Contains(canvasPoint)) continue;
            if (rt.ContainsWorldPoint(canvasPoint)) return g;
        }
        return null;
    }

    private void Hover(Graphic? hit)
    {
        var now = Find<IPointerEnterHandler>(hit);
        if (ReferenceEquals(now, hovered)) return;
        (hovered as IPointerExitHandler)?.OnPointerExit(evt);
        now?.OnPointerEnter(evt);
        hovered = now;
    }

    /// <summary>
    /// The first enabled component of that kind on the hit object or an ancestor. A disabled
    /// button or toggle of that kind ends the search with none, so it swallows its own taps and
    /// presses instead of passing them to a parent's handler.
    /// </summary>
    private static T? Find<T>(Graphic? hit) where T : class
    {
        for (var o = hit?.Owner; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return c is Selectable { IsInteractable: false } ? null : t;
        return null;
    }
}
