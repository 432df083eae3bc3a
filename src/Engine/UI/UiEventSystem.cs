using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.UI;

/// <summary>
/// Turns the pointer into UI events at the start of each frame: a press and release on the
/// same element is a tap on the top-most interactable element under it (the last drawn); moving
/// more than <see cref="DragThreshold"/> while down turns the press into a drag of the nearest
/// scroll view; the wheel scrolls the scroll view under the pointer. The keyboard moves a focus
/// (<see cref="KeyboardFocus"/>) over the buttons and toggles a person can reach (drawn last frame,
/// interactable, not covered): arrow keys to the nearest one that way; Enter or Space then
/// presses it. A mouse press drops it, so its ring shows only while the keyboard is in use.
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
            // A mouse press takes the keyboard away from a button (its ring goes); a text field takes it back when pressed.
            if (Focused is IPressable) Focus(null);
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

        if (Runtime.GetSystem<InputState>() is { } keys) Keys(keys);
    }

    /// <summary>The control that holds the keyboard (<see cref="KeyboardFocus"/>), or none.</summary>
    public Selectable? Focused => Runtime.GetService<KeyboardFocus>()?.Current;

    /// <summary>Gives an element the keyboard (none clears it), scrolling it into sight inside its scroll view.</summary>
    public void Focus(Selectable? selectable)
    {
        if (selectable == null)
        {
            Runtime.GetService<KeyboardFocus>()?.Clear();
            return;
        }
        selectable.TakeKeyboard();
        RevealInScrollView(selectable);
    }

    // The control holding the keyboard presses itself on Enter or Space (Selectable); here the arrows move it.
    private void Keys(InputState keys)
    {
        // A text field keeps the arrows for its caret (Tab leaves it); a screen with a grid of its own moves through it itself.
        if (Focused is InputField || Runtime.FindComponent<IOwnArrowKeys>() != null) return;
        if (Focused is IPressable && !Reachable().Any(r => r.Selectable == Focused)) Focus(null);
        foreach (var arrow in keys.ArrowKeysDown) MoveFocus(arrow);
    }

    /// <summary>Moves the focus as an arrow key does: from nothing to the first element met that way, else to the nearest that way, else nowhere.</summary>
    public void MoveFocus(ArrowKey direction)
    {
        var reachable = Reachable();
        var rects = reachable.Select(r => r.Rect).ToList();
        var current = Focused == null ? -1 : reachable.FindIndex(r => r.Selectable == Focused);
        var next = current < 0 ? FocusNavigation.Entry(direction, rects) : FocusNavigation.Nearest(rects[current], direction, rects);
        if (next >= 0) Focus(reachable[next].Selectable);
    }

    /// <summary>
    /// The buttons and toggles the keyboard can reach, in drawing order: drawn last frame,
    /// interactable, and not under something else (a popup, a screen in front). One inside a
    /// scroll view counts while its scroll view is uncovered, even scrolled out of sight.
    /// </summary>
    public List<(Selectable Selectable, RectF Rect)> Reachable()
    {
        var found = new List<(Selectable, RectF)>();
        var drawn = Runtime.GetSystem<IDrawnCanvas>()?.LastDrawnGraphics;
        if (drawn == null) return found;
        var seen = new HashSet<Selectable>();
        foreach (var (g, _) in drawn)
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled || Find<Selectable>(g) is not { } s || s is not IPressable) continue;
            if (!seen.Add(s) || s.Owner.Transform is not RectTransform rt) continue;
            var rect = rt.WorldBounds;
            if (Uncovered(s, rect)) found.Add((s, rect));
        }
        return found;
    }

    private bool Uncovered(Selectable s, RectF rect)
    {
        var scroll = s.Owner.GetComponentInParent<ScrollView>();
        var probe = rect.Center;
        if (scroll?.Owner.Transform is RectTransform view)
        {
            var v = view.WorldBounds;
            probe = new System.Numerics.Vector2(Math.Clamp(probe.X, v.X, v.XMax), Math.Clamp(probe.Y, v.Y, v.YMax));
        }
        var hit = HitTest(probe);
        if (hit == null) return false;
        return IsWithin(hit.Owner, scroll?.Owner ?? s.Owner);
    }

    private static bool IsWithin(SceneObject? o, SceneObject root)
    {
        for (; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    private static void RevealInScrollView(Selectable s)
    {
        if (s.Owner.Transform is RectTransform rt) s.Owner.GetComponentInParent<ScrollView>()?.Reveal(rt.WorldBounds);
    }

    /// <summary>The top-most graphic under a canvas point that catches taps, from the last drawn frame.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        var drawn = Runtime.GetSystem<IDrawnCanvas>()?.LastDrawnGraphics;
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
