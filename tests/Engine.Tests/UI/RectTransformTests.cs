/*
 * Checks how a RectTransform turns anchors, pivot, size delta and anchored position into a size
 * and world bounds. Each test builds a canvas of 720 × 1280 with UiFixture, places one or two
 * rectangles in it and reads the result straight away, without stepping the runtime. World y grows
 * upwards from the canvas's lower left corner. AssertRect does the comparing wherever bounds are
 * expected.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot point lies at the anchor plus
    /// anchoredPosition. In the third row the pivot is the upper right corner, at (720 - 10, 1280 -
    /// 20) = (710, 1260), which puts the lower left corner at (610, 1210). In the fifth the span is
    /// the full canvas, so -20 and -40 leave 700 × 1240.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → world bounds in a 720 × 1280 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new RectF(310, 615, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), new RectF(10, 20, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -20), new RectF(610, 1210, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new RectF(0, 0, 720, 1280) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -40), new(0, 0), new RectF(10, 20, 700, 1240) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 100), new(0, 0), new RectF(0, 1180, 720, 100) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void World_bounds_follow_anchors_pivot_size_and_position(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, RectF expected)
    {
        using var t = new TestEngine();
        var canvas = UiFixture.Canvas(t.Runtime);
        var o = UiFixture.Rect(t.Runtime, "R", canvas, aMin, aMax, size, pos, pivot);
        AssertRect(expected, o.RectTransform!.WorldBounds);
    }

    [Fact]
    public void Nested_stretch_and_scale_compose()
    {
        using var t = new TestEngine();
        var canvas = UiFixture.Canvas(t.Runtime);
        var panel = UiFixture.Rect(t.Runtime, "Panel", canvas, new(0.5f), new(0.5f), new(400, 200), new(100, 0));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = UiFixture.Rect(t.Runtime, "Child", panel, Vector2.Zero, new(0.5f, 1), new(0, -20), Vector2.Zero);
        // Panel centre at (460, 640); child spans the left half minus 10 top and bottom, then halved about the panel centre.
        Assert.Equal(new Vector2(200, 180), child.RectTransform!.Size);
        AssertRect(new RectF(360, 595, 100, 90), child.RectTransform.WorldBounds);
    }

    [Fact]
    public void Local_position_and_anchored_position_are_one_value()
    {
        using var t = new TestEngine();
        var canvas = UiFixture.Canvas(t.Runtime);
        var o = UiFixture.Rect(t.Runtime, "R", canvas, new(0.5f), new(0.5f), new(100, 100), Vector2.Zero);
        // The anchors meet at the parent's centre, which is also its pivot, so both properties
        // show the same numbers here.
        o.Transform.LocalPosition = new Vector3(175, 832, 0);
        Assert.Equal(new Vector2(175, 832), o.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector3(360 + 175, 640 + 832, 0), o.Transform.Position);
    }

    [Fact]
    public void Size_along_an_axis_keeps_anchors()
    {
        using var t = new TestEngine();
        var canvas = UiFixture.Canvas(t.Runtime);
        var o = UiFixture.Rect(t.Runtime, "R", canvas, new(0, 0.5f), new(1, 0.5f), new(-20, 10), Vector2.Zero);
        // The vertical anchors coincide, so the delta equals the height. Horizontally they span
        // 720, so a width of 300 needs a delta of 300 - 720 = -420.
        o.RectTransform!.SetSizeWithCurrentAnchors(RectAxis.Vertical, 1801);
        o.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(new Vector2(300, 1801), o.RectTransform.Size);
        Assert.Equal(new Vector2(-420, 1801), o.RectTransform.SizeDelta);
    }

    /// <summary>
    /// Compares each part to three decimals, since scaling and anchor arithmetic can leave float
    /// rounding that exact equality would reject.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
