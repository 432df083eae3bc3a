using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// A text label: content, size, alignment, wrapping, colour, and rich-text tags
/// (<see cref="RichText"/>) when <see cref="RichTextEnabled"/> is set, in any script (shaped,
/// with fallback faces and the bidirectional algorithm: <see cref="ShapedText"/>). With
/// <see cref="BestFit"/> the size is the largest whole size from <see cref="MinSize"/> to
/// <see cref="MaxSize"/> at which the text fits its box. The letters turn with the element (its
/// world rotation about the view axis) and take its vertical scale; lines are placed through the
/// element's matrix. Glyphs come from the shared atlases (<see cref="GlyphAtlas"/>).
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout? layout;
    private (string, int, float, RectF, TextAnchor, HorizontalWrapMode, VerticalWrapMode, bool, FontStyle, Font, (bool, int, int)) layoutKey;
    private ShapedText? shaped;
    private (string, int, bool, FontStyle, Font) shapedKey;
    private GlyphSlot[] slots = [];
    private int slotsRaster = -1;

    public string Content { get; set; } = "";

    public Font? Font { get; set; }

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public float LineSpacing { get; set; } = 1;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public bool RichTextEnabled { get; set; } = true;

    /// <summary>The string as the label shows it: the content without its recognised rich-text tags.</summary>
    public string ShownText => RichTextEnabled ? RichText.Strip(Content) : Content;

    /// <summary>Shrinks (or grows) the size to the largest that fits the box, between <see cref="MinSize"/> and <see cref="MaxSize"/>.</summary>
    public bool BestFit { get; set; }

    public int MinSize { get; set; } = 10;

    public int MaxSize { get; set; } = 40;

    public Text() => RaycastTarget = false;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or best fit's choice.</summary>
    public float ShownSize => Layout().Factor * FontSize;

    /// <summary>The laid-out glyphs and lines for the current content and rectangle (kept until a setting changes).</summary>
    public TextLayout Layout()
    {
        var rect = RectTransform?.Rect ?? new RectF(0, 0, 160, 30);
        var font = Font ?? Rendering.Font.Default;
        var key = (Content, FontSize, LineSpacing, rect, Alignment, HorizontalOverflow, VerticalOverflow, RichTextEnabled, FontStyle, font, (BestFit, MinSize, MaxSize));
        if (layout != null && key == layoutKey) return layout;
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        var truncate = VerticalOverflow == VerticalWrapMode.Truncate;
        var text = Shape(font);
        if (BestFit && FontSize > 0)
        {
            // The largest whole size that fits; the smallest when none does.
            int lo = Math.Max(1, Math.Min(MinSize, MaxSize)), hi = Math.Max(lo, MaxSize);
            var best = TextLayout.Build(text, lo / (float)FontSize, LineSpacing, rect, Alignment, wrap, truncate);
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                var trial = TextLayout.Build(text, mid / (float)FontSize, LineSpacing, rect, Alignment, wrap, truncate);
                if (trial.Fits(rect, wrap)) { lo = mid; best = trial; }
                else hi = mid - 1;
            }
            if (best.Factor * FontSize != lo) best = TextLayout.Build(text, lo / (float)FontSize, LineSpacing, rect, Alignment, wrap, truncate);
            layout = best;
        }
        else layout = TextLayout.Build(text, 1, LineSpacing, rect, Alignment, wrap, truncate);
        layoutKey = key;
        slotsRaster = -1;
        return layout;
    }

    private ShapedText Shape(Font font)
    {
        var key = (Content, FontSize, RichTextEnabled, FontStyle, font);
        if (shaped != null && key == shapedKey) return shaped;
        var baseBold = FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        var runs = RichTextEnabled ? RichText.Parse(Content) : [new TextRun(Content, null, false, false, null)];
        for (var i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Bold = runs[i].Bold || baseBold, Italic = runs[i].Italic || baseItalic };
        shaped = ShapedText.Shape(runs, font, FontSize);
        shapedKey = key;
        return shaped;
    }

    internal override void Draw(UiDrawContext context)
    {
        if (Color.A <= 0 || string.IsNullOrEmpty(Content) || RectTransform is not { } rt) return;
        var laid = Layout();
        if (laid.Glyphs.Count == 0) return;
        context.Backend.Stats.TextRuns++;
        var m = Owner.Transform.WorldMatrix;
        var rect = rt.Rect;
        var scaleY = MathF.Abs(Owner.Transform.LossyScale.Y);
        // The element's up axis on the canvas gives the letters' turn (a mirrored x keeps them upright).
        var turn = MathF.Atan2(m.M22, m.M21) - MathF.PI / 2;
        var (sin, cos) = MathF.SinCos(turn);
        var right = new Vector3(cos, sin, 0) * scaleY;
        var up = new Vector3(-sin, cos, 0) * scaleY;
        var own = DrawColor;
        var ownRgba = Vertex.Pack(own);
        var colourRgba = Vertex.Pack(new Color(1, 1, 1, own.A));

        // Glyph slots are looked up once per raster size, not every frame.
        var em = laid.Glyphs[0].Em;
        var raster = GlyphAtlas.RasterSizeFor(em * scaleY * context.Scale);
        if (raster != slotsRaster || slots.Length != laid.Glyphs.Count) ResolveSlots(laid, scaleY * context.Scale, raster);

        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        var lineIndex = -1;
        var anchor = Vector3.Zero;
        float lineX = 0, baseline = 0;
        for (var i = 0; i < laid.Glyphs.Count; i++)
        {
            var slot = slots[i];
            if (slot.IsEmpty) continue;
            var g = laid.Glyphs[i];
            if (g.Line != lineIndex)
            {
                lineIndex = g.Line;
                var line = laid.Lines[lineIndex];
                lineX = line.X;
                baseline = line.Baseline;
                anchor = Vector3.Transform(new Vector3(rect.X + lineX, rect.YMax - baseline, 0), m);
            }
            var rgba = slot.Colour ? colourRgba : g.Color is { } c ? Vertex.Pack(new Color(c.R, c.G, c.B, c.A * own.A)) : ownRgba;
            if ((rgba >> 24) == 0) continue;
            // Atlas pixels to canvas units before the element's scale.
            var s = g.Em / slot.Raster;
            float x0 = g.X - lineX + slot.Left * s, x1 = x0 + slot.Width * s;
            float y0 = baseline - g.Y - slot.Top * s, y1 = y0 - slot.Height * s;
            corners[0] = anchor + right * x0 + up * y1;
            corners[1] = anchor + right * x0 + up * y0;
            corners[2] = anchor + right * x1 + up * y0;
            corners[3] = anchor + right * x1 + up * y1;
            float pw = slot.Page!.Width, ph = slot.Page.Height;
            float u0 = slot.X / pw, u1 = (slot.X + slot.Width) / pw, v0 = slot.Y / ph, v1 = (slot.Y + slot.Height) / ph;
            uvs[0] = new Vector2(u0, v1); uvs[1] = new Vector2(u0, v0); uvs[2] = new Vector2(u1, v0); uvs[3] = new Vector2(u1, v1);
            context.Quad(slot.Page, corners, uvs, rgba);
        }
    }

    /// <summary>
    /// What drawing would do to the glyph atlas, without drawing: a frame that is replayed but not
    /// drawn still puts its glyphs into the atlas in the order drawing would. Where a glyph sits in
    /// the atlas changes the texture coordinates its quads interpolate, so the frames drawn after a
    /// replay match those of a pass that drew every frame, to the pixel.
    /// </summary>
    internal void PrepareGlyphs(float contextScale)
    {
        if (Color.A <= 0 || string.IsNullOrEmpty(Content) || RectTransform is null) return;
        var laid = Layout();
        if (laid.Glyphs.Count == 0) return;
        var scaleY = MathF.Abs(Owner.Transform.LossyScale.Y);
        var raster = GlyphAtlas.RasterSizeFor(laid.Glyphs[0].Em * scaleY * contextScale);
        if (raster != slotsRaster || slots.Length != laid.Glyphs.Count) ResolveSlots(laid, scaleY * contextScale, raster);
    }

    private void ResolveSlots(TextLayout laid, float pixelsPerUnit, int raster)
    {
        if (slots.Length != laid.Glyphs.Count) slots = new GlyphSlot[laid.Glyphs.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            var g = laid.Glyphs[i];
            slots[i] = GlyphAtlas.For(g.Face, GlyphAtlas.RasterSizeFor(g.Em * pixelsPerUnit)).Get(g.Id);
        }
        slotsRaster = raster;
    }
}
