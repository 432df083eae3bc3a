/*
 * Checks glyph drawing by comparing pixels. A test opens a hidden window, installs the Raylib
 * backend, draws a frame with Frame, rasters the same laid-out glyphs with Skia, and scores the
 * two images with Overlap. Reference does the Skia side for UI texts, while the overlay test
 * builds its own because its label is placed directly in rows from the top. Both images take their
 * glyph ids and places from a layout, so a mistake in the layout itself would show in both and not
 * lower the score.
 */
using System.Numerics;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Tests.UI;
using Quirelle.Engine.UI;
using SkiaSharp;

namespace Quirelle.Engine.Tests.Rendering;

/// <summary>
/// Texts drawn in the window from the glyph atlases, compared with the same glyphs drawn straight
/// by Skia at the places the layout (the headless one: it has no other) gives them.
/// </summary>
[Collection("window")]
public class TextPixelTests
{
    /// <summary>
    /// Size of the frame read back and of the Skia bitmaps, not of the 64 × 64 window. Overlap
    /// walks both arrays with one index, so they must keep the same width, height and 4 bytes a
    /// pixel.
    /// </summary>
    private const int W = 720, H = 1280;

    /// <summary>
    /// The cases mix scripts that stress different steps: accents, right-to-left order, Devanagari
    /// and Thai marks, several East Asian scripts in one line, and emoji joined from several code
    /// points.
    /// </summary>
    [DisplayTheory]
    [InlineData("Quirelle: déjà vu", 60)]
    [InlineData("Καλημέρα, Привет", 60)]
    [InlineData("مرحبا بالعالم", 64)]
    [InlineData("שלום עולם", 64)]
    [InlineData("नमस्ते दुनिया", 56)]
    [InlineData("สวัสดีชาวโลก", 56)]
    [InlineData("你好世界 こんにちは 안녕", 48)]
    [InlineData("👍🏽 👨‍👩‍👧 🎉", 64)]
    public void A_text_draws_the_glyphs_of_its_layout(string content, int size)
    {
        // Raylib needs its window, and the graphics context that comes with it, before textures
        // can be made, so this precedes the backend.
        RaylibWindow.Open(64, 64, "tests", hidden: true);
        using var t = new TestEngine();
        var render = DrawingSetup.Install(t.Runtime, new RaylibBackend());
        var canvas = UiFixture.Canvas(t.Runtime);
        var text = UiFixture.Rect(t.Runtime, "Label", canvas, new(0.5f), new(0.5f), new(680, 200), Vector2.Zero).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        var drawn = Frame(t, render);
        var expected = Reference(text);
        Assert.True(text.Layout().LineCount == 1);
        // The same label on the headless backend: the same glyphs at the same places, in a box that wraps it alike.
        using (var h = new TestEngine())
        {
            DrawingSetup.Install(h.Runtime, new Quirelle.Engine.Rendering.Headless.HeadlessBackend());
            var twin = UiFixture.Rect(h.Runtime, "Label", UiFixture.Canvas(h.Runtime), new(0.5f), new(0.5f), new(680, 200), Vector2.Zero).AddComponent<Text>();
            twin.Content = content;
            twin.FontSize = size;
            twin.Alignment = TextAnchor.MiddleCenter;
            h.Runtime.Step();
            // The places are compared as exact floats, with no tolerance: both backends must run
            // the same layout arithmetic.
            Assert.Equal(text.Layout().Glyphs.Select(g => (g.Id, g.X, g.Y)), twin.Layout().Glyphs.Select(g => (g.Id, g.X, g.Y)));
            // No frame is stepped after this resize, so Layout() has to answer for the new width
            // by itself. The pixels were captured earlier and are not touched by it.
            text.RectTransform!.SizeDelta = twin.RectTransform!.SizeDelta = new Vector2(150, 600);
            Assert.Equal(text.Layout().LineCount, twin.Layout().LineCount);
            Assert.Equal(text.Layout().Lines, twin.Layout().Lines);
            text.RectTransform.SizeDelta = new Vector2(680, 200);
        }
        // Emoji are lit wherever they are not black; letters where they are at least half white.
        var (iou, litDrawn, litExpected) = Overlap(drawn, expected, content.StartsWith("👍") ? 60 : 3 * 128);
        // The rasters need not match exactly: 900 pixels lit in both out of 1200 lit in either
        // give 0.75 and pass.
        Assert.True(iou > 0.7, $"overlap {iou:0.00} of {litDrawn} drawn and {litExpected} expected pixels");
        if (content.StartsWith("👍"))
        {
            // White text, yet the emoji keep their own colours.
            var coloured = 0;
            // A pixel counts as coloured by the gap between its strongest and weakest channel.
            // White or grey gives 0, while (255, 200, 40) gives 215, over the 80 asked for.
            for (var i = 0; i < drawn.Length; i += 4)
                if (Math.Max(drawn[i], Math.Max(drawn[i + 1], drawn[i + 2])) - Math.Min(drawn[i], Math.Min(drawn[i + 1], drawn[i + 2])) > 80) coloured++;
            Assert.True(coloured > 500, $"{coloured} coloured pixels");
        }
    }

    [DisplayFact]
    public void Glyphs_already_drawn_stay_right_when_their_atlas_grows_and_pages()
    {
        RaylibWindow.Open(64, 64, "tests", hidden: true);
        using var t = new TestEngine();
        var render = DrawingSetup.Install(t.Runtime, new RaylibBackend());
        var canvas = UiFixture.Canvas(t.Runtime);
        var first = UiFixture.Rect(t.Runtime, "First", canvas, new(0.5f), new(0.5f), new(680, 200), new(0, 400)).AddComponent<Text>();
        first.Content = "漢字が好き";
        first.FontSize = 66;
        // This frame must run before the second text exists, so that the first glyphs enter the
        // atlas while it holds little else.
        Frame(t, render);
        // Eight hundred more ideographs of the same face and size, off the first text's place.
        var many = UiFixture.Rect(t.Runtime, "Many", canvas, new(0.5f), new(0.5f), new(700, 700), new(0, -250)).AddComponent<Text>();
        // U+5000 to U+531F, all in the basic plane, so each code fits one char.
        many.Content = string.Concat(Enumerable.Range(0x5000, 800).Select(c => (char)c));
        many.FontSize = 66;
        // At 66 units a glyph, about ten fit a line, which makes some eighty lines; they run far
        // past the 700-high box and must still be laid out to fill the atlas.
        many.VerticalOverflow = VerticalWrapMode.Overflow;
        Frame(t, render);
        var g = first.Layout().Glyphs[0];
        // Proves that the atlas really went to a second page; without this the comparison below
        // could pass with nothing having grown.
        Assert.True(GlyphAtlas.For(g.Face, GlyphAtlas.RasterSizeFor(g.Em)).Pages.Count >= 2);
        // The other text would add lit pixels that Reference(first) lacks, which enlarge the union
        // and lower the score.
        many.Enabled = false;
        var drawn = Frame(t, render);
        var (iou, _, _) = Overlap(drawn, Reference(first));
        Assert.True(iou > 0.7, $"overlap {iou:0.00}");
    }

    /// <summary>
    /// The text, the size 60 and the corner (100, 500) are repeated in the test's own layout and
    /// Skia loop; change them together.
    /// </summary>
    private sealed class LabelDrawer : Quirelle.Engine.Core.Component, IOverlayDrawer
    {
        public void DrawOverlay(Overlay overlay)
        {
            overlay.FontSize = 60;
            overlay.Label(new RectF(100, 500, 500, 80), "שלום 你好");
        }
    }

    [DisplayFact]
    public void An_overlay_label_draws_the_glyphs_of_its_line_at_its_corner()
    {
        RaylibWindow.Open(64, 64, "tests", hidden: true);
        using var t = new TestEngine();
        var render = DrawingSetup.Install(t.Runtime, new RaylibBackend());
        t.Runtime.CreateObject("Labels").AddComponent<LabelDrawer>();
        var drawn = Frame(t, render);
        // The same line as a label's layout, its top-left corner at (100, 500) from the top.
        var layout = TextLayout.Build(ShapedText.Shape([new TextRun("שלום 你好", null, false, false, null)], Font.Default, 60), 1, 1,
            new RectF(0, 0, 1000, 100), TextAnchor.UpperLeft, false, false);
        using var bitmap = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var sk = new SKCanvas(bitmap))
        {
            sk.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            foreach (var g in layout.Glyphs)
            {
                using var font = new SKFont(g.Face.Typeface, g.Em) { Edging = SKFontEdging.Antialias, Subpixel = true };
                // The overlay counts y downwards from the top as Skia does, so the glyph's place
                // is only shifted by the corner, without the flip that Reference needs. The blob
                // holds the glyph id, not characters, so Skia chooses no glyph of its own.
                using var blob = SKTextBlob.Create(BitConverter.GetBytes(g.Id), SKTextEncoding.GlyphId, font, new SKPoint(100 + g.X, 500 + g.Y));
                sk.DrawText(blob, 0, 0, paint);
            }
        }
        var (iou, a, b) = Overlap(drawn, bitmap.Bytes);
        Assert.True(iou > 0.7, $"overlap {iou:0.00} of {a} drawn and {b} expected pixels");
    }

    private static byte[] Frame(TestEngine t, RenderSystem r)
    {
        // Drawing happens inside the step, so the pixels are read only after it. Each call returns
        // a fresh array, which later frames leave alone.
        t.Runtime.Step();
        var px = new byte[W * H * 4];
        r.ReadPixels(px);
        return px;
    }

    /// <summary>The text's glyphs drawn by Skia at the layout's places on a transparent canvas.</summary>
    private static byte[] Reference(Text text)
    {
        var layout = text.Layout();
        var rect = text.RectTransform!.Rect;
        var m = text.Owner.Transform.WorldMatrix;
        using var bitmap = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var sk = new SKCanvas(bitmap);
        sk.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        foreach (var g in layout.Glyphs)
        {
            // Layout y runs down from the rectangle's top, world y runs up, and bitmap rows run
            // down again. With YMax 100, the object at world y 640 and g.Y 120, the local y is
            // -20, the world y 620 and the row 1280 - 620 = 660.
            var at = Vector3.Transform(new Vector3(rect.X + g.X, rect.YMax - g.Y, 0), m);
            using var font = new SKFont(g.Face.Typeface, g.Em) { Edging = SKFontEdging.Antialias, Subpixel = true };
            var id = g.Id;
            using var blob = SKTextBlob.Create(BitConverter.GetBytes(id), SKTextEncoding.GlyphId, font, new SKPoint(at.X, H - at.Y));
            sk.DrawText(blob, 0, 0, paint);
        }
        return bitmap.Bytes;
    }

    /// <summary>Intersection over union of the lit pixels (drawn: bright on black; expected: covered).</summary>
    private static (double, int, int) Overlap(byte[] drawn, byte[] expected, int threshold = 3 * 128)
    {
        int both = 0, either = 0, a = 0, b = 0;
        for (var i = 0; i < drawn.Length; i += 4)
        {
            var lit = drawn[i] + drawn[i + 1] + drawn[i + 2] > threshold;
            // Coverage is read from alpha, so dark parts of an emoji are expected too, though the
            // drawn side can judge only by brightness.
            var want = expected[i + 3] > 128;
            if (lit) a++;
            if (want) b++;
            if (lit && want) both++;
            if (lit || want) either++;
        }
        // Two blank images score 0 rather than 1, so a frame in which nothing was drawn cannot
        // pass.
        return (either == 0 ? 0 : both / (double)either, a, b);
    }
}
