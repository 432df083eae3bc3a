/*
 * Builds small canvases and camera scenes, draws them with the Raylib backend and checks single
 * pixels whose colours follow from the layout. Start opens the window and installs the backend,
 * Frame steps the engine and copies out the canvas, At picks a pixel and Near compares it with a
 * tolerance. The canvas is 720 × 1280, and pixel rows count from the top while canvas units count
 * from the bottom. Sharing the "window" collection keeps these tests from running in parallel with
 * the other window tests.
 */
using System.Numerics;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Tests.UI;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.Rendering;

/// <summary>Draws small known scenes through Raylib in a hidden window and reads the canvas back.</summary>
[Collection("window")]
public class PixelTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it, which each test does through its
    /// discard-named using variable.
    /// </summary>
    private static (TestEngine, RenderSystem) Start()
    {
        RaylibWindow.Open(64, 64, "tests", hidden: true);
        var t = new TestEngine();
        return (t, DrawingSetup.Install(t.Runtime, new RaylibBackend()));
    }

    /// <summary>
    /// The row length is fixed at 720, so px must come from a picture that wide. Pixel (101, 1041)
    /// starts at byte (1041 × 720 + 101) × 4 = 2998484.
    /// </summary>
    private static Color At(byte[] px, int x, int yFromTop)
    {
        var i = (yFromTop * 720 + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// Each call advances the engine by one step before reading, so changes made since the last
    /// call show in the new array. Arrays returned earlier keep their old picture.
    /// </summary>
    private static byte[] Frame(TestEngine t, RenderSystem r)
    {
        t.Runtime.Step();
        var px = new byte[720 * 1280 * 4];
        r.ReadPixels(px);
        return px;
    }

    /// <summary>
    /// Allows just under 0.03 a channel, about 7 levels of 255, for rounding and filtering. Alpha
    /// is not compared.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.03f && MathF.Abs(expected.G - actual.G) < 0.03f && MathF.Abs(expected.B - actual.B) < 0.03f,
            $"expected {expected}, got {actual}");
    }

    [DisplayFact]
    public void An_image_shows_its_colour_in_its_rectangle_and_nowhere_else()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        // Bottom-left corner at (100, 200) canvas units, 50 × 40: pixels x 100..149, rows from the top 1040..1079.
        UiFixture.Rect(t.Runtime, "Red", canvas, Vector2.Zero, Vector2.Zero, new(50, 40), new(100, 200), Vector2.Zero).AddComponent<Image>().Color = Color.Red;
        var px = Frame(t, r);
        // The inside samples lie one pixel within the edges and the outside ones two pixels
        // beyond, so all four sides are pinned down without depending on how an exact edge pixel
        // is filled.
        Near(Color.Red, At(px, 101, 1041));
        Near(Color.Red, At(px, 148, 1078));
        Near(Color.Black, At(px, 98, 1060));
        Near(Color.Black, At(px, 151, 1060));
        Near(Color.Black, At(px, 120, 1038));
        Near(Color.Black, At(px, 120, 1081));
    }

    [DisplayFact]
    public void A_child_moved_to_last_covers_its_sibling()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        var a = UiFixture.Rect(t.Runtime, "A", canvas, new(0.5f), new(0.5f), new(200, 200), Vector2.Zero);
        a.AddComponent<Image>().Color = Color.Red;
        UiFixture.Rect(t.Runtime, "B", canvas, new(0.5f), new(0.5f), new(200, 200), Vector2.Zero).AddComponent<Image>().Color = Color.Blue;
        // Both squares cover the centre pixel (360, 640), so its colour tells which was drawn
        // last. B was created second and wins until A is moved.
        Near(Color.Blue, At(Frame(t, r), 360, 640));
        a.MoveToLast();
        Near(Color.Red, At(Frame(t, r), 360, 640));
    }

    [DisplayFact]
    public void Grey_scale_factor_one_turns_a_red_image_grey()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        var o = UiFixture.Rect(t.Runtime, "Red", canvas, new(0.5f), new(0.5f), new(200, 200), Vector2.Zero);
        o.AddComponent<Image>().Color = Color.Red;
        var effect = o.AddComponent<ColorEffect>();
        effect.EffectFactor = 1;
        var c = At(Frame(t, r), 360, 640);
        // Pure red has only its 0.299 luma weight to give, and grey puts that value in all three
        // channels.
        Near(new Color(0.299f, 0.299f, 0.299f), c);
        // The colour factor blends toward the effect colour instead.
        effect.EffectFactor = 0;
        effect.ColorFactor = 1;
        effect.EffectColor = Color.Green;
        Near(Color.Green, At(Frame(t, r), 360, 640));
    }

    [DisplayFact]
    public void A_scroll_mask_clips_its_content_and_a_horizontal_fill_shows_half()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        var mask = UiFixture.Rect(t.Runtime, "Mask", canvas, new(0.5f), new(0.5f), new(100, 100), Vector2.Zero);
        mask.AddComponent<RectMask>();
        UiFixture.Rect(t.Runtime, "Big", mask, new(0.5f), new(0.5f), new(400, 400), Vector2.Zero).AddComponent<Image>().Color = Color.Green;
        var fill = UiFixture.Rect(t.Runtime, "Fill", canvas, Vector2.Zero, Vector2.Zero, new(100, 100), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        var px = Frame(t, r);
        // The mask spans x 310 to 410, while the green image would reach from 160 to 560. Pixel
        // 420 is therefore inside the image but outside the mask.
        Near(Color.Green, At(px, 360, 640));
        Near(Color.Black, At(px, 360 + 60, 640));
        // The fill has no colour set and draws white. Half of its 100 units covers x 0 to 50, so
        // 20 is lit and 80 is not.
        Near(Color.White, At(px, 20, 1250));
        Near(Color.Black, At(px, 80, 1250));
    }

    [DisplayFact]
    public void A_raw_image_shows_the_part_of_its_texture_that_its_uv_rectangle_names()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        // 8 × 4 texels, left half red, right half blue (wide enough that filtering stays within a half).
        var px = new byte[8 * 4 * 4];
        for (var i = 0; i < 32; i++)
        {
            // The remainder of i by 8 is the texel's column, so columns 4 to 7 of each row are
            // blue.
            var blue = i % 8 >= 4;
            px[i * 4] = blue ? (byte)0 : (byte)255;
            px[i * 4 + 2] = blue ? (byte)255 : (byte)0;
            px[i * 4 + 3] = 255;
        }
        var raw = UiFixture.Rect(t.Runtime, "Raw", canvas, new(0.5f), new(0.5f), new(200, 200), Vector2.Zero).AddComponent<RawImage>();
        raw.Texture = Texture2D.FromRgba(8, 4, px, "halves");
        // The image spans x 260 to 460, so 310 and 410 sit at a quarter and three quarters of its
        // width, in the middle of each colour.
        Near(Color.Red, At(Frame(t, r), 310, 640));
        Near(Color.Blue, At(Frame(t, r), 410, 640));
        raw.UvRect = new Quirelle.Engine.Mathematics.RectF(0.5f, 0, 0.5f, 1);
        // With the rectangle starting at u 0.5 and 0.5 wide, the quarter point now reads u = 0.5 +
        // 0.25 × 0.5 = 0.625, which is texel column 5, a blue one.
        Near(Color.Blue, At(Frame(t, r), 310, 640));
        // The device's texture name, for the frame-capture bridge.
        Assert.NotEqual(0, raw.Texture.NativeId);
    }

    [DisplayFact]
    public void A_sprite_image_shows_its_texture_and_a_text_draws_its_letters()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        // Two texels, red then blue, stretched over 200 × 100 canvas units centred on the canvas.
        var tex = new Texture2D(2, 1) { Name = "two" };
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.Blue);
        var img = UiFixture.Rect(t.Runtime, "Sprite", canvas, new(0.5f), new(0.5f), new(200, 100), Vector2.Zero).AddComponent<Image>();
        img.Sprite = Sprite.Create(tex);
        var text = UiFixture.Rect(t.Runtime, "Label", canvas, new(0.5f), new(0.5f), new(400, 80), new(0, 300)).AddComponent<Text>();
        text.Content = "HHHH";
        text.FontSize = 60;
        var px = Frame(t, r);
        // A quarter and three quarters across a two-texel texture are the exact texel centres,
        // where filtering mixes in none of the other colour.
        Near(Color.Red, At(px, 310, 640));
        Near(Color.Blue, At(px, 410, 640));
        // The label spans x 160..560 and rows 300..380 from the top: its letters light some of it.
        var lit = 0;
        for (var y = 300; y < 380; y++)
            for (var x = 160; x < 560; x++)
                if (At(px, x, y).R > 0.9f) lit++;
        // The lower bound proves that letters were drawn. The upper one, half of the label's 32000
        // pixels, would catch a solid block in place of glyphs.
        Assert.InRange(lit, 200, 400 * 80 / 2);
    }

    [DisplayFact]
    public void A_turned_label_turns_its_letters()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        // A 400 × 80 label at the centre, turned a quarter counter-clockwise: its top edge now runs up
        // the canvas at x 320 and its letters fill x 320..400, rows 440..840 from the top.
        var o = UiFixture.Rect(t.Runtime, "Label", canvas, new(0.5f), new(0.5f), new(400, 80), Vector2.Zero);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var text = o.AddComponent<Text>();
        text.Content = "HHHH";
        text.FontSize = 60;
        var px = Frame(t, r);
        // Counts bright pixels in a box whose x1 and y1 are exclusive, so neighbouring boxes share
        // no pixels.
        int Lit(int x0, int x1, int y0, int y1)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    if (At(px, x, y).R > 0.9f) n++;
            return n;
        }
        Assert.InRange(Lit(320, 400, 440, 840), 200, 80 * 400 / 2);
        // Where upright letters would stand, left and right of that strip, nothing is lit.
        Assert.Equal(0, Lit(160, 315, 600, 680) + Lit(405, 560, 600, 680));
    }

    [DisplayFact]
    public void A_sliced_image_keeps_its_border_and_stretches_the_rest()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        // 30 × 30 texels: a 10-texel red frame around a blue middle, 100 texels a unit, so the frame is 10 units wide.
        var tex = new Texture2D(30, 30) { Name = "frame" };
        for (var y = 0; y < 30; y++)
            for (var x = 0; x < 30; x++)
                tex.SetPixel(x, y, x is >= 10 and < 20 && y is >= 10 and < 20 ? Color.Blue : Color.Red);
        var img = UiFixture.Rect(t.Runtime, "Panel", canvas, Vector2.Zero, Vector2.Zero, new(300, 200), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        // The border of 10 applies to all four sides. Plain stretching to 300 wide would widen the
        // side frames to 10 × 300 / 30 = 100 units.
        img.Sprite = Sprite.Create(tex, new RectF(0, 0, 30, 30), new Vector2(0.5f), border: new Vector4(10));
        img.Type = ImageType.Sliced;
        var px = Frame(t, r);
        // The panel covers x 0..300 and rows 1080..1280 from the top.
        Near(Color.Red, At(px, 4, 1275));
        Near(Color.Red, At(px, 150, 1275));   // bottom edge: 10 units tall, stretched along
        Near(Color.Red, At(px, 295, 1180));   // right edge
        Near(Color.Blue, At(px, 40, 1180));   // a simple image would show its red frame here
        // This point is 140 units above the bottom and halfway across, well inside the stretched
        // middle.
        Near(Color.Blue, At(px, 150, 1140));
        Near(Color.Black, At(px, 305, 1180));
    }

    [DisplayFact]
    public void A_screenshot_is_a_png_of_the_canvas_and_a_texture_reads_a_render_texture()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        UiFixture.Rect(t.Runtime, "Red", canvas, Vector2.Zero, Vector2.Zero, new(50, 50), Vector2.Zero, Vector2.Zero).AddComponent<Image>().Color = Color.Red;
        t.Runtime.Step();
        var path = Path.Combine(t.DataDir, "shots", "frame.png");
        // The Raylib backend supplies this service; with the headless backend the same lookup
        // gives null.
        t.Runtime.GetService<IScreenshotSource>()!.SaveScreenshot(path);
        var shot = Quirelle.Engine.Imaging.ImageDecoder.Decode(File.ReadAllBytes(path));
        // The width must be checked before Shot is used, because At assumes rows of 720 pixels.
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Color Shot(int x, int yFromTop) => At(shot.Rgba, x, yFromTop);
        // The square fills rows 1230 to 1279, so row 1270 is red and row 1200 lies above it. A
        // picture saved upside down would fail here.
        Near(Color.Red, Shot(10, 1270));
        Near(Color.Black, Shot(10, 1200));

        // Bottom-left corners together: the red square is at the texture's bottom-left too.
        var copy = new Texture2D(100, 100);
        // The texture is smaller than the canvas and receives only its bottom-left 100 × 100
        // pixels. GetPixel counts y upwards, so 10 is inside the 50-unit square and 60 is outside
        // it, along both axes.
        copy.ReadPixels(r.Canvas);
        Near(Color.Red, copy.GetPixel(10, 10));
        Near(Color.Black, copy.GetPixel(10, 60));
        Near(Color.Black, copy.GetPixel(60, 10));
    }

    [DisplayFact]
    public void A_camera_draws_meshes_into_a_render_texture_that_a_raw_image_shows_upright()
    {
        var (t, r) = Start();
        using var _ = t;
        // An orthographic camera 10 units back, 10 units tall, into a blue-cleared 64 × 64 target.
        var camObj = t.Runtime.CreateObject("Cam");
        // The quads stand at z = 0, so the camera is moved back along z to have them in front of
        // it.
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.BackgroundColor = Color.Blue;
        cam.TargetTexture = new RenderTexture(64, 64);
        // Adds a one-colour square to the world, with size as its side length in world units.
        void Quad(string name, Vector3 at, float size, Color color)
        {
            var o = t.Runtime.CreateObject(name);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = new Vector3(size);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = Mesh.Quad();
            mr.SharedMaterial = new Material { Color = color };
        }
        Quad("Middle", Vector3.Zero, 2, Color.Red);
        Quad("Top", new Vector3(0, 4, 0), 1, Color.Green);
        // The target shown over a 400 × 400 raw image at the canvas centre: 40 canvas units a world unit.
        var canvas = UiFixture.Canvas(t.Runtime);
        UiFixture.Rect(t.Runtime, "View", canvas, new(0.5f), new(0.5f), new(400, 400), Vector2.Zero).AddComponent<RawImage>().Texture = cam.TargetTexture;
        // A single step is enough for both stages: the camera fills its target, and the raw image
        // shows that result in the same frame.
        var px = Frame(t, r);
        // The middle quad is 2 units wide, or 80 pixels, and covers x 320 to 400. Pixel 420
        // therefore shows the camera's blue background.
        Near(Color.Red, At(px, 360, 640));
        Near(Color.Blue, At(px, 360 + 60, 640));
        // Four units up is 4 × 40 = 160 pixels above the centre. The mirrored point below must
        // stay blue, since a flipped target would put the green quad there.
        Near(Color.Green, At(px, 360, 640 - 160));  // world +y is up on the screen
        Near(Color.Blue, At(px, 360, 640 + 160));
    }

    [DisplayFact]
    public void A_picture_presented_to_a_render_texture_draws_upright_through_a_raw_image()
    {
        var (t, r) = Start();
        using var _ = t;
        var canvas = UiFixture.Canvas(t.Runtime);
        // 4 × 4, top half red, bottom half blue, rows from the top as a video gives them.
        var picture = new byte[4 * 4 * 4];
        for (var i = 0; i < 16; i++)
        {
            // Four texels make a row, so the first eight are the top two rows.
            var top = i < 8;
            picture[i * 4] = top ? (byte)255 : (byte)0;
            picture[i * 4 + 2] = top ? (byte)0 : (byte)255;
            picture[i * 4 + 3] = 255;
        }
        var rt = new Quirelle.Engine.Rendering.RenderTexture(4, 4, 0);
        rt.Present(picture, 4, 4, 0);
        UiFixture.Rect(t.Runtime, "Video", canvas, new(0.5f), new(0.5f), new(200, 200), Vector2.Zero).AddComponent<RawImage>().Texture = rt;
        var px = Frame(t, r);
        // The image covers rows 540 to 740. Rows 560 and 720 lie near its top and bottom edges,
        // far from the middle where filtering blends the two colours.
        Near(Color.Red, At(px, 360, 640 - 80));
        Near(Color.Blue, At(px, 360, 640 + 80));
    }
}
