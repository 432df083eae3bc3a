/*
 * Checks how arrow keys, Tab, Enter and Space move and use the keyboard focus. The two theories
 * call FocusNavigation directly on plain rectangles, without a runtime. The other tests build real
 * buttons, three of them through Row, then record key presses on InputState and call Step so that
 * UiEventSystem acts on them. What they read back is the focused object and the list of clicks.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

public class KeyboardFocusTests
{
    // A staggered two-column grid (as the theme grid lays out its cells): the right column sits half a cell lower.
    //   L0 (-150, 300)
    //                    R0 (150, 150)
    //   L1 (-150, 0)
    //                    R1 (150, -150)
    //   L2 (-150, -300)
    private static readonly RectF[] Staggered =
    [
        Box(-150, 300), Box(150, 150), Box(-150, 0), Box(150, -150), Box(-150, -300),
    ];

    /// <summary>
    /// Turns a centre into a rectangle given by its lower left corner, 200 on each side: Box(-150,
    /// 300) covers x from -250 to -50 and y from 200 to 400.
    /// </summary>
    private static RectF Box(float cx, float cy) => new(cx - 100, cy - 100, 200, 200);

    /// <summary>
    /// The numbers are indexes into Staggered, and -1 means that there is no cell that way. The
    /// starting cell is itself among the candidates, so the search must leave it out. Down from 0
    /// has to prefer cell 2, 300 lower in the same column, over cell 1, which is only 150 lower but
    /// 300 to the side. Left from 1 finds cells 0 and 2 both 300 across and 150 up or down, and the
    /// lower index wins.
    /// </summary>
    [Theory]
    [InlineData(0, ArrowKey.Down, 2)]   // straight down the same column, not the nearer cell across
    [InlineData(0, ArrowKey.Right, 1)]
    [InlineData(1, ArrowKey.Left, 0)]   // two cells at equal distance: the first (upper) one
    [InlineData(1, ArrowKey.Down, 3)]
    [InlineData(3, ArrowKey.Up, 1)]
    [InlineData(2, ArrowKey.Up, 0)]
    [InlineData(4, ArrowKey.Right, 3)]
    [InlineData(0, ArrowKey.Up, -1)]    // edges stop: nothing further that way
    [InlineData(4, ArrowKey.Down, -1)]
    [InlineData(1, ArrowKey.Right, -1)]
    [InlineData(2, ArrowKey.Left, -1)]
    public void Arrow_keys_go_to_the_nearest_cell_that_way_and_stop_at_edges(int from, ArrowKey key, int expected) =>
        Assert.Equal(expected, FocusNavigation.Nearest(Staggered[from], key, Staggered));

    /// <summary>
    /// Down enters at the top, cell 0, and Up at the bottom, cell 4. Sideways keys meet ties: Right
    /// starts in the left column, where three cells share x = -150, and Left in the right column,
    /// where two share x = 150. The first in the array wins, giving 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(ArrowKey.Down, 0)]
    [InlineData(ArrowKey.Right, 0)]
    [InlineData(ArrowKey.Up, 4)]
    [InlineData(ArrowKey.Left, 1)]
    public void With_nothing_focused_a_key_starts_at_the_side_it_points_away_from(ArrowKey key, int expected) =>
        Assert.Equal(expected, FocusNavigation.Entry(key, Staggered));

    /// <summary>A row of four buttons across the middle of the canvas; the clicks they get are listed.</summary>
    private static (InputState Keys, UiEventSystem Events, List<string> Clicks, SceneObject[] Buttons, SceneObject Canvas) Row(TestEngine t)
    {
        DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var canvas = UiFixture.Canvas(t.Runtime);
        var clicks = new List<string>();
        var buttons = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // The centres are at -270, -90, 90 and 270 from the middle, which leaves gaps of 60
            // between buttons 120 wide, so left and right have one clear neighbour each.
            var o = UiFixture.Rect(t.Runtime, $"B{i}", canvas, new(0.5f), new(0.5f), new(120, 80), new(-270 + i * 180, 0));
            o.AddComponent<Image>();
            var name = o.Name;
            o.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
            buttons[i] = o;
        }
        // One Step before the tuple is returned, so that the buttons have been laid out before a
        // test sends its first key.
        t.Runtime.Step();
        return (t.Runtime.GetSystem<InputState>()!, t.Runtime.GetSystem<UiEventSystem>()!, clicks, buttons, canvas);
    }

    [Fact]
    public void Focus_skips_inactive_and_disabled_buttons_and_Enter_or_Space_presses_the_focused_one()
    {
        using var t = new TestEngine();
        var (keys, events, clicks, b, _) = Row(t);
        b[1].GetComponent<Button>()!.Interactable = false;
        b[2].SetActive(false);
        t.Runtime.Step();
        // A key press is only recorded by InputState; the Step after it is what moves the focus or
        // clicks.
        void Key(Action press) { press(); t.Runtime.Step(); }

        // With nothing focused, Right enters at the left end, B0. The second press passes over the
        // disabled B1 and the inactive B2 to B3, and the third finds nothing further and leaves
        // the focus there.
        Key(() => keys.PressArrow(ArrowKey.Right));
        Assert.Equal("B0", events.Focused?.Owner.Name);
        Key(() => keys.PressArrow(ArrowKey.Right));
        Assert.Equal("B3", events.Focused?.Owner.Name);
        Key(() => keys.PressArrow(ArrowKey.Right));
        Assert.Equal("B3", events.Focused?.Owner.Name);
        // PressConfirm and PressSelect must each click the focused button once, hence two entries
        // for B3.
        Key(keys.PressConfirm);
        Key(keys.PressSelect);
        Assert.Equal(["B3", "B3"], clicks);

        // The focused button goes away: the focus goes with it, and Enter presses nothing.
        b[3].SetActive(false);
        t.Runtime.Step();
        Assert.Null(events.Focused);
        Key(keys.PressConfirm);
        Assert.Equal(["B3", "B3"], clicks);
    }

    [Fact]
    public void Arrows_share_the_keyboard_with_Tab_and_a_mouse_press_drops_it()
    {
        using var t = new TestEngine();
        var (keys, events, clicks, b, _) = Row(t);
        // Left with nothing focused enters from the right end, so the focus starts on B3, the last
        // in drawing order. That is why the next Tab has to wrap round to B0.
        keys.PressArrow(ArrowKey.Left);
        t.Runtime.Step();
        Assert.Equal("B3", events.Focused?.Owner.Name);
        Assert.True(b[3].GetComponent<Button>()!.HasKeyboard);
        // Tab goes on from where the arrows left the keyboard, in drawing order, round to the first.
        keys.PressEditKey(EditKey.Tab);
        t.Runtime.Step();
        Assert.Equal("B0", events.Focused?.Owner.Name);
        keys.PressArrow(ArrowKey.Right);
        t.Runtime.Step();
        keys.PressConfirm();
        t.Runtime.Step();
        Assert.Equal(["B1"], clicks);

        var pointer = t.Runtime.GetService<PointerInput>()!;
        // The corner (10, 10) is clear of the row, which spans y from 600 to 680, so this is a
        // press on empty canvas. It drops the focus without clicking anything.
        pointer.Position = new Vector2(10, 10);
        pointer.Down = true;
        t.Runtime.Step();
        pointer.Down = false;
        t.Runtime.Step();
        Assert.Null(events.Focused);
    }

    [Fact]
    public void A_popup_in_front_keeps_the_focus_on_its_own_buttons()
    {
        using var t = new TestEngine();
        var (keys, events, clicks, _, canvas) = Row(t);
        // Anchors from 0 to 1 with no extra size stretch the popup over the whole canvas. It is
        // created after the row and therefore lies in front of it, which is what shuts the row's
        // buttons out.
        var popup = UiFixture.Rect(t.Runtime, "Popup", canvas, new(0), new(1), Vector2.Zero, Vector2.Zero);
        popup.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var ok = UiFixture.Rect(t.Runtime, "Ok", popup, new(0.5f), new(0.5f), new(200, 90), new(0, -300));
        ok.AddComponent<Image>();
        ok.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Ok"));
        t.Runtime.Step();

        // Reachable lists the buttons the keyboard may go to, so only Ok should be left.
        Assert.Equal(["Ok"], events.Reachable().Select(r => r.Selectable.Owner.Name));
        keys.PressArrow(ArrowKey.Down);
        t.Runtime.Step();
        // The row lies above Ok, at y = 640 against 340, so Up would move there if those buttons
        // were still candidates. The focus staying on Ok shows that the limit holds for arrow keys
        // as well.
        keys.PressArrow(ArrowKey.Up);
        t.Runtime.Step();
        Assert.Equal("Ok", events.Focused?.Owner.Name);
        keys.PressConfirm();
        t.Runtime.Step();
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void Moving_down_a_scroll_view_reaches_cells_out_of_sight_and_scrolls_them_into_view()
    {
        using var t = new TestEngine();
        DrawingSetup.Install(t.Runtime, new HeadlessBackend());
        var canvas = UiFixture.Canvas(t.Runtime);
        var view = UiFixture.Rect(t.Runtime, "Scroll", canvas, new(0.5f), new(0.5f), new(720, 600), Vector2.Zero);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = UiFixture.Rect(t.Runtime, "Content", view, new(0, 1), new(1, 1), new(0, 1500), Vector2.Zero, new(0.5f, 1));
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.RectTransform;
        scroll.Inertia = false;
        var cells = Enumerable.Range(0, 5).Select(i =>
        {
            // Cells are 300 apart and 250 high, so cell i spans 25 + 300i to 275 + 300i below the
            // content's top. Cell3 covers 925 to 1175 while the view shows only 0 to 600, so it
            // cannot be visible unless the content has scrolled.
            var c = UiFixture.Rect(t.Runtime, $"Cell{i}", content, new(0.5f, 1), new(0.5f, 1), new(400, 250), new(0, -150 - i * 300));
            c.AddComponent<Image>();
            c.AddComponent<Button>();
            return c;
        }).ToArray();
        t.Runtime.Step();
        var keys = t.Runtime.GetSystem<InputState>()!;
        var events = t.Runtime.GetSystem<UiEventSystem>()!;

        // Four presses reach Cell3, not Cell4: the first only enters at Cell0 and the other three
        // move down.
        for (var i = 0; i < 4; i++)
        {
            keys.PressArrow(ArrowKey.Down);
            t.Runtime.Step();
        }
        Assert.Equal("Cell3", events.Focused?.Owner.Name);
        var v = view.RectTransform!.WorldBounds;
        var cell = cells[3].RectTransform!.WorldBounds;
        // The cell must lie wholly inside the view at both ends, with half a unit of slack for
        // rounding.
        Assert.True(cell.Y >= v.Y - 0.5f && cell.YMax <= v.YMax + 0.5f, $"cell {cell} outside view {v}");
    }
}
