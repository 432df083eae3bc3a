/*
 * Checks how UI objects behave in a running scene: drawing order and hit testing, clicks, toggle
 * groups, scrolling, layout groups and aspect fitting. Each test makes its own TestEngine, builds
 * objects under a canvas through UiFixture, changes component or pointer state and reads the
 * outcome. Pointer changes take effect only when Step runs the runtime, so the order of writes and
 * steps is part of what is tested. The two scrolling tests share ScrollFixture. Canvas coordinates
 * have y pointing up and their centre at (360, 640), which the expected numbers rely on.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

public class InteractionTests
{
    /// <summary>
    /// All three rectangles lie on the same spot, so only their order among siblings decides which
    /// is in front. LastDrawnGraphics runs from back to front: creation order gives A, B, and
    /// moving A last gives B, A. The hit test at the shared centre must then agree with the drawing
    /// and return A.
    /// </summary>
    [Fact]
    public void Moving_a_child_to_last_draws_it_on_top_and_inactive_objects_draw_nothing()
    {
        using var t = new TestEngine();
        var render = DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var canvas = UiFixture.Canvas(t.Runtime);
        var a = UiFixture.Rect(t.Runtime, "A", canvas, new(0.5f), new(0.5f), new(100, 100), Vector2.Zero);
        var b = UiFixture.Rect(t.Runtime, "B", canvas, new(0.5f), new(0.5f), new(100, 100), Vector2.Zero);
        var hidden = UiFixture.Rect(t.Runtime, "Hidden", canvas, new(0.5f), new(0.5f), new(100, 100), Vector2.Zero);
        foreach (var o in new[] { a, b, hidden }) o.AddComponent<Image>();
        hidden.SetActive(false);
        t.Runtime.Step();
        Assert.Equal(["A", "B"], render.LastDrawnGraphics.Select(d => d.Graphic.Name));
        a.MoveToLast();
        t.Runtime.Step();
        Assert.Equal(["B", "A"], render.LastDrawnGraphics.Select(d => d.Graphic.Name));
        Assert.Equal("A", t.Runtime.GetSystem<UiEventSystem>()!.HitTest(new Vector2(360, 640))!.Name);
    }

    [Fact]
    public void A_click_taps_the_top_most_button_and_a_disabled_one_swallows_it()
    {
        // Under covers x from 260 to 460 and Over covers 310 to 410, both centred on (360, 640). A
        // tap at x = 360 therefore lands on both, while x = 440 misses Over and reaches only
        // Under.
        using var t = new TestEngine();
        DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var pointer = t.Runtime.GetService<PointerInput>()!;
        var canvas = UiFixture.Canvas(t.Runtime);
        var under = UiFixture.Rect(t.Runtime, "Under", canvas, new(0.5f), new(0.5f), new(200, 200), Vector2.Zero);
        var over = UiFixture.Rect(t.Runtime, "Over", canvas, new(0.5f), new(0.5f), new(100, 100), Vector2.Zero);
        var clicks = new List<string>();
        foreach (var o in new[] { under, over })
        {
            o.AddComponent<Image>();
            var name = o.Name;
            o.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
        }
        t.Runtime.Step();
        // Press and release each need a Step of their own. Setting Down to true and back to false
        // before a single Step would leave only the final false to be seen, and no click.
        void Tap(Vector2 p)
        {
            pointer.Position = p;
            pointer.Down = true; t.Runtime.Step();
            pointer.Down = false; t.Runtime.Step();
        }
        Tap(new Vector2(360, 640));
        Tap(new Vector2(360 + 80, 640));
        // With Over disabled the tap at the centre must add nothing to the list: it neither clicks
        // Over nor falls through to Under.
        over.GetComponent<Button>()!.Interactable = false;
        Tap(new Vector2(360, 640));
        // A disabled button nested in an enabled one: the tap stops at the disabled one too.
        over.SetParent(under);
        // Both rectangles are anchored to their parent's centre with no offset, so Over is still
        // at (360, 640) after the change of parent. The unchanged list shows that the enabled
        // parent does not take the tap for its disabled child.
        Tap(new Vector2(360, 640));
        Assert.Equal(["Over", "Under"], clicks);
        over.GetComponent<Button>()!.Interactable = true;
        Tap(new Vector2(360, 640));
        Assert.Equal(["Over", "Under", "Over"], clicks);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_reports_each_change()
    {
        using var t = new TestEngine();
        var canvas = UiFixture.Canvas(t.Runtime);
        var group = canvas.AddComponent<ToggleGroup>();
        // ToArray runs the query once. Left lazy, the Select would create three new toggles each
        // time it was enumerated.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var tg = t.Runtime.CreateObject($"T{i}", canvas, rectTransform: true).AddComponent<Toggle>();
            tg.Group = group;
            return tg;
        }).ToArray();
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its rounds, so the listener needs its own copy.
            // Capturing i directly would make each entry report 3.
            var n = i;
            toggles[i].OnValueChanged.AddListener(on => log.Add($"{n}:{on}"));
        }
        // Press acts at once, without a Step. Pressing 0 logs "0:True"; pressing 2 first switches
        // 0 off and then itself on, hence "0:False" before "2:True". The repeated press of 2
        // changes nothing and so logs nothing.
        toggles[0].Press();
        toggles[2].Press();
        toggles[2].Press(); // already on, switching off not allowed
        Assert.Equal([false, false, true], toggles.Select(x => x.IsOn));
        Assert.Equal(["0:True", "0:False", "2:True"], log);
        // Once switching off is allowed, the same press that was ignored before turns toggle 2 off
        // and leaves the group with none on.
        group.AllowSwitchOff = true;
        toggles[2].Press();
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Scroll_view_pulled_past_the_bottom_end_goes_below_zero_then_springs_back()
    {
        using var t = new TestEngine();
        var (pointer, content, scroll) = ScrollFixture(t, contentHeight: 1801, masked: true);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // The normalized position is 1 at the top and 0 at the bottom. The content can travel 1801
        // - 1000 = 801 units, so 0 puts its AnchoredPosition.Y at 801. No Step comes between the
        // write and the check: the setter has to work immediately.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(801f, content.RectTransform!.AnchoredPosition.Y, 2);

        // Drag upward by 300 units at the bottom end: elastic pull past the end.
        pointer.Position = new Vector2(360, 400); pointer.Down = true; t.Runtime.Step();
        // Fifteen moves of 20 units, with a Step after each, so that the drag is seen as movement
        // with the button held down. Undamped, the content would follow the full 300 units past
        // 801.
        for (var y = 420; y <= 700; y += 20) { pointer.Position = new Vector2(360, y); t.Runtime.Step(); }
        var pulled = scroll.VerticalNormalizedPosition;
        Assert.True(pulled < 0, $"normalized position {pulled} should be below 0");
        Assert.True(content.RectTransform.AnchoredPosition.Y - 801 < 300, "the pull is damped");
        pointer.Down = false;
        // Time has to pass after the release for the spring to bring the content back. The
        // position is then compared to two decimals, not exactly.
        t.Runtime.RunFor(1.0);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Wheel_scrolls_the_view_under_the_pointer()
    {
        using var t = new TestEngine();
        var (pointer, content, scroll) = ScrollFixture(t, contentHeight: 2000, masked: false);
        pointer.Position = new Vector2(360, 640);
        // Two notches at 40 units each move the content 80 units. The content has 2000 - 1000 =
        // 1000 units to travel, so the end of the range does not limit the result.
        pointer.Wheel = -2; // toward the user: further down the list
        t.Runtime.Step();
        Assert.Equal(80f, content.RectTransform!.AnchoredPosition.Y, 2);
    }

    /// <summary>A 720 × 1000 scroll view in the middle of the canvas over content of the given height, laid out once.</summary>
    private static (PointerInput Pointer, SceneObject Content, ScrollView Scroll) ScrollFixture(TestEngine t, float contentHeight, bool masked)
    {
        DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var pointer = t.Runtime.GetService<PointerInput>()!;
        var canvas = UiFixture.Canvas(t.Runtime);
        var view = UiFixture.Rect(t.Runtime, "Scroll", canvas, new(0.5f), new(0.5f), new(720, 1000), Vector2.Zero);
        view.AddComponent<Image>();
        if (masked) view.AddComponent<RectMask>();
        // The content is anchored along the view's top edge, with a size delta of 0 across, so it
        // is as wide as the view. With its pivot on its own top edge, AnchoredPosition.Y is 0 when
        // scrolled to the top and grows as the list moves down, which is what the tests read.
        var content = UiFixture.Rect(t.Runtime, "Content", view, new(0, 1), new(1, 1), new(0, contentHeight), Vector2.Zero, new(0.5f, 1));
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.RectTransform;
        t.Runtime.Step();
        return (pointer, content, scroll);
    }

    [Fact]
    public void Layout_groups_place_children_top_down_and_in_grid_cells()
    {
        using var t = new TestEngine();
        var render = DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var canvas = UiFixture.Canvas(t.Runtime);
        var list = UiFixture.Rect(t.Runtime, "List", canvas, new(0.5f), new(0.5f), new(300, 600), Vector2.Zero);
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        var items = Enumerable.Range(0, 3).Select(i => UiFixture.Rect(t.Runtime, $"I{i}", list, new(0.5f), new(0.5f), new(100, 50), Vector2.Zero)).ToList();
        var grid = UiFixture.Rect(t.Runtime, "Grid", canvas, new(0.5f), new(0.5f), new(300, 600), Vector2.Zero);
        grid.AddComponent<GridLayoutGroup>().CellSize = new Vector2(150, 100);
        var cells = Enumerable.Range(0, 3).Select(i => UiFixture.Rect(t.Runtime, $"C{i}", grid, new(0.5f), new(0.5f), new(10, 10), Vector2.Zero)).ToList();
        // Runs layout alone, without a Step; the bounds read below depend on it, since the items
        // and cells were all created at their parent's centre.
        render.RunLayout();
        // The list's top-left is (210, 940) in the canvas; the third item starts 2 × (50 + 10) lower.
        RectTransformTests.AssertRect(new(210, 770, 100, 50), items[2].RectTransform!.WorldBounds);
        // The grid replaces the children's own 10 × 10 size with its cell size. Two cells of 150
        // fill the width of 300, so the second starts at x = 210 + 150 = 360 and the third wraps
        // to the next row, 100 lower.
        RectTransformTests.AssertRect(new(360, 840, 150, 100), cells[1].RectTransform!.WorldBounds);
        RectTransformTests.AssertRect(new(210, 740, 150, 100), cells[2].RectTransform!.WorldBounds);
    }

    [Fact]
    public void Aspect_ratio_fitter_sets_height_from_width_until_removed()
    {
        using var t = new TestEngine();
        var render = DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var canvas = UiFixture.Canvas(t.Runtime);
        var o = UiFixture.Rect(t.Runtime, "Photo", canvas, new(0.5f), new(0.5f), new(400, 100), Vector2.Zero);
        var f = o.AddComponent<AspectRatioFitter>();
        f.AspectMode = AspectMode.WidthControlsHeight;
        // The ratio is width over height: 400 / 2 gives a height of 200 in place of the 100 it was
        // created with.
        f.AspectRatio = 2;
        t.Runtime.Step();
        Assert.Equal(new Vector2(400, 200), o.RectTransform!.Size);
        // The Step lets the removal take effect before the size is set by hand. A fitter still at
        // work would turn the height of 50 back into 200.
        t.Runtime.Destroy(f);
        t.Runtime.Step();
        o.RectTransform.SizeDelta = new Vector2(400, 50);
        t.Runtime.Step();
        Assert.Equal(new Vector2(400, 50), o.RectTransform.Size);
    }
}
