using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// A text label drawn with a TrueType font: content, size, alignment, wrapping, colour, and
/// rich-text tags (<see cref="RichText"/>) when <see cref="RichTextEnabled"/> is set. The letters
/// turn with the element (its world rotation about the view axis) and take its vertical scale.
/// </summary>
public sealed class Text : Graphic
{
    private List<PlacedRun>? layout;
    private (string, int, float, RectF, TextAnchor, HorizontalWrapMode, VerticalWrapMode, bool, FontStyle, Font?, IRenderBackend?) layoutKey;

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

    public Text() => RaycastTarget = false;

    /// <summary>The placed runs for the current content and rectangle, measured through a backend.</summary>
    public IReadOnlyList<PlacedRun> Layout(IRenderBackend backend)
    {
        var rect = RectTransform?.Rect ?? new RectF(0, 0, 160, 30);
        var font = Font ?? Rendering.Font.Default;
        var key = (Content, FontSize, LineSpacing, rect, Alignment, HorizontalOverflow, VerticalOverflow, RichTextEnabled, FontStyle, font, backend);
        if (layout != null && key == layoutKey) return layout;
        var baseBold = FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        var runs = RichTextEnabled ? RichText.Parse(Content) : [new TextRun(Content, null, false, false, null)];
        for (var i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Bold = runs[i].Bold || baseBold, Italic = runs[i].Italic || baseItalic };
        layout = TextLayout.Build(runs, (s, size, b, it) => backend.MeasureText(font.Resolve(backend, b, it), s, size).X,
            FontSize, LineSpacing, rect, Alignment, HorizontalOverflow == HorizontalWrapMode.Wrap, VerticalOverflow == VerticalWrapMode.Truncate);
        layoutKey = key;
        return layout;
    }

    internal override void Draw(UiDrawContext context)
    {
        if (Color.A <= 0 || string.IsNullOrEmpty(Content) || RectTransform is not { } rt) return;
        var font = Font ?? Rendering.Font.Default;
        var m = Owner.Transform.WorldMatrix;
        var rect = rt.Rect;
        var scale = Owner.Transform.LossyScale;
        // The element's up axis on the canvas gives the letters' turn (a mirrored x keeps them upright).
        var turn = MathF.Atan2(m.M22, m.M21) * 180 / MathF.PI - 90;
        if (MathF.Abs(turn) < 1e-3f) turn = 0;
        foreach (var run in Layout(context.Backend))
        {
            var topLeft = Vector3.Transform(new Vector3(rect.X + run.Offset.X, rect.YMax - run.Offset.Y, 0), m);
            var own = DrawColor;
            var color = run.Color is { } c ? new Color(c.R, c.G, c.B, c.A * own.A) : own;
            if (color.A <= 0) continue;
            context.Text(font.Resolve(context.Backend, run.Bold, run.Italic), run.Text, topLeft, run.Size * MathF.Abs(scale.Y), color, turn);
        }
    }
}
