/*
 * Checks the focus ring by reading one pixel beside a lone button, before and after an arrow key
 * is pressed. Each reading steps the runtime first, so it shows the input given just before.
 */
using System.Numerics;
using Quirelle.Engine.Input;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

/// <summary>The keyboard focus ring as drawn through Raylib in a hidden window.</summary>
[Collection("window")]
public class FocusRingPixelTests
{
    [Fact]
    public void The_focused_button_is_ringed_on_the_canvas_and_only_then()
    {
        RaylibWindow.Open(64, 64, "tests", hidden: true);
        using var t = new TestEngine();
        var render = DrawingSetup.Install(t.Runtime, new RaylibBackend());
        var canvas = UiFixture.Canvas(t.Runtime);
        var o = UiFixture.Rect(t.Runtime, "B", canvas, new(0.5f), new(0.5f), new(200, 200), Vector2.Zero);
        o.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f, 1);
        o.AddComponent<Button>();
        // Just outside the button's left edge, at its middle (the canvas is 720 × 1280, rows from the top).
        Color Outside()
        {
            t.Runtime.Step();
            var px = new byte[720 * 1280 * 4];
            render.ReadPixels(px);
            // Row 640, column 257: the 200-wide button is centred on column 360, so its left edge
            // is at 260 and the sample lies 3 pixels outside. Each pixel takes 4 bytes.
            var i = (640 * 720 + 360 - 100 - 3) * 4;
            return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
        Assert.True(Outside().R < 0.1f, "no ring before the keyboard is used");
        // The arrow key moves keyboard focus to the button, and the next reading must find the
        // ring's colour.
        t.Runtime.GetSystem<InputState>()!.PressArrow(ArrowKey.Down);
        var ring = Outside();
        Assert.True(MathF.Abs(ring.R - Selectable.FocusRingColor.R) < 0.05f && MathF.Abs(ring.B - Selectable.FocusRingColor.B) < 0.05f, $"ring pixel {ring}");
    }
}
