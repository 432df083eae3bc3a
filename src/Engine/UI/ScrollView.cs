using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Events;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// Moves a content rectangle inside a viewport by dragging (with inertia) and the mouse wheel.
/// With elastic movement the content can be pulled past its ends and springs back when let go,
/// so the normalized position leaves 0..1 while pulled (below 0 past the bottom end). The drag
/// hooks are virtual so that subclasses can watch them.
/// </summary>
public class ScrollView : Component, IDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the object's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    public SceneEvent<Vector2> OnValueChanged { get; set; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    private RectTransform? View => Viewport ?? Owner?.Transform as RectTransform;

    /// <summary>0 at the bottom end, 1 at the top; below 0 when pulled past the bottom, above 1 past the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var content, out var view)) return 0;
            var hidden = content.Height - view.Height;
            if (hidden <= 0) return view.Y > content.Y ? 1 : 0;
            return (view.Y - content.Y) / hidden;
        }
        set => SetNormalized(1, value);
    }

    /// <summary>0 at the left end, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var content, out var view)) return 0;
            var hidden = content.Width - view.Width;
            if (hidden <= 0) return view.X > content.X ? 1 : 0;
            return (view.X - content.X) / hidden;
        }
        set => SetNormalized(0, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEvent e) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (Content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        dragStartContent = Content.AnchoredPosition;
        dragStartPointer = e.Position;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!dragging || Content == null) return;
        var scale = WorldScale();
        var target = dragStartContent + Mask((e.Position - dragStartPointer) / scale);
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = target;
        if (MovementType == ScrollMovement.Elastic)
        {
            // Past an end the content follows the pointer ever more reluctantly.
            var over = Overshoot();
            if (over != Vector2.Zero)
            {
                var size = View!.Rect.Size;
                Content.AnchoredPosition = target + over / scale + Mask(new Vector2(Rubber(-over.X / scale.X, size.X), Rubber(-over.Y / scale.Y, size.Y)));
            }
        }
        else if (MovementType == ScrollMovement.Clamped) Content.AnchoredPosition += Overshoot() / scale;
        var dt = Runtime?.Time.DeltaTimeF ?? 1 / 60f;
        if (dt > 0) velocity = Vector2.Lerp(velocity, (Content.AnchoredPosition - before) / dt, 0.8f);
        Changed();
    }

    public virtual void OnEndDrag(PointerEvent e) => dragging = false;

    public virtual void OnScroll(PointerEvent e)
    {
        if (Content == null) return;
        var d = e.ScrollDelta * ScrollSensitivity;
        if (!Vertical && Horizontal) d = new Vector2(-d.Y, 0);
        // Turning the wheel away from the user shows what is above: the content moves down.
        Content.AnchoredPosition += Mask(new Vector2(d.X, -d.Y));
        if (MovementType == ScrollMovement.Clamped) Content.AnchoredPosition += Overshoot() / WorldScale();
        Changed();
    }

    protected internal override void OnLateFrame()
    {
        if (Content == null || dragging) return;
        var dt = Runtime?.Time.DeltaTimeF ?? 0;
        if (dt <= 0) return;
        var over = Overshoot() / WorldScale();
        var pos = Content.AnchoredPosition;
        var moved = false;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical)) continue;
            var o = axis == 0 ? over.X : over.Y;
            var v = axis == 0 ? velocity.X : velocity.Y;
            if (MovementType == ScrollMovement.Elastic && MathF.Abs(o) > 0.01f)
            {
                // Spring back toward the end that was passed.
                var k = 1 - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 3);
                var step = o * k;
                if (axis == 0) pos.X += step; else pos.Y += step;
                v = 0;
                moved = true;
            }
            else if (MovementType == ScrollMovement.Elastic && o != 0)
            {
                if (axis == 0) pos.X += o; else pos.Y += o;
                v = 0;
                moved = true;
            }
            else if (Inertia && MathF.Abs(v) > 1)
            {
                v *= MathF.Pow(DecelerationRate, dt);
                if (axis == 0) pos.X += v * dt; else pos.Y += v * dt;
                moved = true;
            }
            else v = 0;
            if (axis == 0) velocity.X = v; else velocity.Y = v;
        }
        if (!moved) return;
        Content.AnchoredPosition = pos;
        if (MovementType == ScrollMovement.Clamped) Content.AnchoredPosition += Overshoot() / WorldScale();
        Changed();
    }

    /// <summary>How far (world units) the content must move to cover the viewport again; zero when it does.</summary>
    public Vector2 Overshoot()
    {
        if (MovementType == ScrollMovement.Unrestricted || !Bounds(out var c, out var v)) return Vector2.Zero;
        return Mask(new Vector2(AxisOver(c.X, c.XMax, v.X, v.XMax, top: false), AxisOver(c.Y, c.YMax, v.Y, v.YMax, top: true)));
    }

    private static float AxisOver(float cMin, float cMax, float vMin, float vMax, bool top)
    {
        var size = cMax - cMin;
        var view = vMax - vMin;
        if (size < view)
        {
            // Short content rests at the top (vertical) or left (horizontal) end.
            return top ? vMax - cMax : vMin - cMin;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !Bounds(out var c, out var v)) return;
        var hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        var desiredMin = (axis == 0 ? v.X : v.Y) - value * hidden;
        var offset = desiredMin - (axis == 0 ? c.X : c.Y);
        var scale = WorldScale();
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += offset / scale.X; else p.Y += offset / scale.Y;
        Content.AnchoredPosition = p;
        velocity = Vector2.Zero;
        Changed();
    }

    /// <summary>Scrolls the least that brings a rectangle (world units) inside the viewport, its top first when it is taller.</summary>
    public void Reveal(RectF rect)
    {
        if (Content == null || View == null) return;
        var v = View.WorldBounds;
        float Shift(float min, float max, float vMin, float vMax, bool topFirst) =>
            max - min > vMax - vMin ? (topFirst ? vMax - max : vMin - min)
            : max > vMax ? vMax - max : min < vMin ? vMin - min : 0;
        var offset = Mask(new Vector2(Shift(rect.X, rect.XMax, v.X, v.XMax, topFirst: false), Shift(rect.Y, rect.YMax, v.Y, v.YMax, topFirst: true)));
        if (offset == Vector2.Zero) return;
        var scale = WorldScale();
        Content.AnchoredPosition += new Vector2(offset.X / scale.X, offset.Y / scale.Y);
        velocity = Vector2.Zero;
        Changed();
    }

    private bool Bounds(out RectF content, out RectF view)
    {
        content = default;
        view = default;
        if (Content == null || View == null) return false;
        content = Content.WorldBounds;
        view = View.WorldBounds;
        return true;
    }

    private Vector2 WorldScale()
    {
        var s = Content?.ParentTransform?.LossyScale ?? Vector3.One;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private void Changed() => OnValueChanged.Invoke(NormalizedPosition);
}
