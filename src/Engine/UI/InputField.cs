using System.Globalization;
using System.Text;
using Quirelle.Engine.Core;
using Quirelle.Engine.Events;
using Quirelle.Engine.Input;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.UI;

/// <summary>What a text field accepts: any text, whole numbers, or decimal numbers (digits and one point; a comma is taken as the point).</summary>
public enum InputContentType { Standard, Integer, Decimal }

/// <summary>
/// A one-line text field. A tap (or a script's tap) gives it the keyboard; typed and pasted text
/// then goes in at the caret (line breaks and tabs become spaces, other control characters are
/// dropped), Backspace and Delete remove the character before or after it, whole (an emoji, a
/// letter with its marks, a flag), Left, Right, Home and End move it, and Tab (Shift+Tab) hands the
/// keyboard to the next (previous) control of the canvas. Its <see cref="TextComponent"/> shows
/// the value as typed (shaped, any script the fonts draw; tags are not read), the
/// <see cref="Placeholder"/> shows while it is empty, and a caret blinks while it holds the keyboard.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IPressable
{
    private const double BlinkSeconds = 0.5;
    private const float CaretMargin = 4;

    private string value = "";
    private int caret;
    private double blinkFrom;
    private Image? caretMark;
    private float scroll;
    private float? textHome;

    /// <summary>The text that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>The most characters (grapheme clusters) the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = Color.White;

    /// <summary>Raised with the new value after each edit by the user (not when code sets <see cref="Value"/>).</summary>
    public SceneEvent<string> OnValueChanged { get; set; } = new();

    /// <summary>The field's text; set from code it is cleaned and cut as typing would be, and the caret goes to its end.</summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = "";
            this.value = Limit(Clean(value ?? ""));
            caret = this.value.Length;
        }
    }

    /// <summary>The caret's place in <see cref="Value"/> (a UTF-16 index, always between two grapheme clusters).</summary>
    [NotSetting]
    public int CaretPosition
    {
        get => caret;
        set => caret = Snap(Math.Clamp(value, 0, this.value.Length));
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        TextComponent ??= Owner.Find("Text")?.GetComponent<Text>();
        if (TextComponent != null) TextComponent.RichTextEnabled = false;
    }

    public void Press() => TakeKeyboard();

    /// <summary>A click gives the field the keyboard, with the caret at the character boundary nearest the click.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        // What was typed right after the click, in the same frame, is this field's: the first letter is not lost.
        TakeKeyboardThisFrame();
        if (!HasKeyboard || TextComponent is not { RectTransform: { } box } text || value.Length == 0) return;
        var x = e.Position.X - box.WorldBounds.X;
        var best = caret;
        var distance = float.MaxValue;
        foreach (var b in StringInfo.ParseCombiningCharacters(value).Append(value.Length))
        {
            var d = Math.Abs(CaretPlace(text, b).X - x);
            if (d < distance) (best, distance) = (b, d);
        }
        caret = best;
    }

    protected override void KeyboardTaken()
    {
        caret = value.Length;
        Blink();
    }

    protected override void OnTyping(Typing t)
    {
        switch (t.Key)
        {
            case EditKey.None: Insert(t.Text); break;
            case EditKey.Backspace when caret > 0:
                var from = Previous(caret);
                Remove(from, caret);
                caret = from;
                break;
            case EditKey.Delete when caret < value.Length: Remove(caret, Following(caret)); break;
            case EditKey.Left: caret = Previous(caret); break;
            case EditKey.Right: caret = Following(caret); break;
            case EditKey.Home: caret = 0; break;
            case EditKey.End: caret = value.Length; break;
        }
        Blink();
    }

    // Enter in a field is the screen's to answer (its first choice), not the field's.
    protected override void OnConfirm() { }

    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        if (TextComponent != null) TextComponent.Content = value;
        if (Placeholder != null) Placeholder.Enabled = value.Length == 0;
        ShowCaret();
    }

    protected internal override void KeyboardLost()
    {
        if (caretMark != null && !caretMark.IsDestroyed) caretMark.Enabled = false;
    }

    private void Insert(string typed)
    {
        var text = Limit(Clean(typed));
        if (text.Length == 0) return;
        value = value.Insert(caret, text);
        caret += text.Length;
        OnValueChanged.Invoke(value);
    }

    private void Remove(int from, int to)
    {
        if (to <= from) return;
        value = value.Remove(from, to - from);
        OnValueChanged.Invoke(value);
    }

    /// <summary>Typed text as this field takes it: one line, no control characters or broken surrogates, only what the content type allows.</summary>
    private string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        var hasPoint = value.Contains('.');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsSurrogate(c))
            {
                var paired = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
                if (paired && ContentType == InputContentType.Standard) sb.Append(c).Append(text[i + 1]);
                if (paired) i++;
                continue;
            }
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (c is '\r' or '\n' or '\t') c = ' ';
            else if (char.IsControl(c)) continue;
            switch (ContentType)
            {
                case InputContentType.Integer when !char.IsAsciiDigit(c):
                    continue;
                case InputContentType.Decimal:
                    if (c == ',') c = '.';
                    if (c == '.' && hasPoint || c != '.' && !char.IsAsciiDigit(c)) continue;
                    hasPoint |= c == '.';
                    break;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>As much of <paramref name="text"/> as the character limit leaves room for, in whole grapheme clusters.</summary>
    private string Limit(string text)
    {
        if (CharacterLimit <= 0 || text.Length == 0) return text;
        var room = CharacterLimit - new StringInfo(value).LengthInTextElements;
        if (room <= 0) return "";
        var info = new StringInfo(text);
        return info.LengthInTextElements <= room ? text : info.SubstringByTextElements(0, room);
    }

    private int Previous(int index)
    {
        var last = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(value))
        {
            if (start >= index) break;
            last = start;
        }
        return last;
    }

    private int Following(int index)
    {
        foreach (var start in StringInfo.ParseCombiningCharacters(value))
            if (start > index) return start;
        return value.Length;
    }

    private int Snap(int index)
    {
        if (index >= value.Length) return value.Length;
        var last = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(value))
        {
            if (start > index) break;
            last = start;
        }
        return last;
    }

    private void Blink() => blinkFrom = Runtime?.Time.Time ?? 0;

    /// <summary>
    /// The caret: a thin bar at the caret's place in the laid-out line, blinking on engine time. A
    /// line wider than its box (a text that does not wrap) slides sideways to keep the caret in
    /// view, and back to its start when the field loses the keyboard.
    /// </summary>
    private void ShowCaret()
    {
        if (TextComponent is not { RectTransform: { } box } text || Runtime == null) return;
        if (!HasKeyboard)
        {
            Slide(box, 0);
            if (caretMark != null && !caretMark.IsDestroyed) caretMark.Enabled = false;
            return;
        }
        var (x, top, height) = CaretPlace(text, caret);
        var width = box.Rect.Width;
        var lineWidth = text.Layout().Width;
        if (text.HorizontalOverflow == HorizontalWrapMode.Overflow && lineWidth > width)
        {
            var least = x - width + CaretMargin;
            scroll = Math.Clamp(scroll, least, Math.Max(least, x - CaretMargin));
            // No slide past the text's end: a shorter text comes back into the box.
            scroll = Math.Min(scroll, Math.Max(least, lineWidth + CaretMargin - width));
        }
        else scroll = 0;
        Slide(box, Math.Max(0, scroll));

        if ((Runtime.Time.Time - blinkFrom) % (2 * BlinkSeconds) >= BlinkSeconds)
        {
            if (caretMark != null && !caretMark.IsDestroyed) caretMark.Enabled = false;
            return;
        }
        if (caretMark == null || caretMark.IsDestroyed)
        {
            var mark = Runtime.CreateObject("Caret", text.Owner, rectTransform: true);
            caretMark = mark.AddComponent<Image>();
            caretMark.RaycastTarget = false;
            var r = mark.RectTransform!;
            r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(0, 1);
            r.Pivot = new System.Numerics.Vector2(0.5f, 1);
        }
        caretMark.Enabled = true;
        caretMark.Color = CaretColor;
        caretMark.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(x, -top);
        caretMark.RectTransform.SizeDelta = new System.Numerics.Vector2(Math.Max(2, text.FontSize / 14f), height);
    }

    // The text's own offset is kept; the slide moves it left of that.
    private void Slide(RectTransform box, float by)
    {
        textHome ??= box.AnchoredPosition.X;
        if (by == 0) scroll = 0;
        var at = new System.Numerics.Vector2(textHome.Value - by, box.AnchoredPosition.Y);
        if (box.AnchoredPosition != at) box.AnchoredPosition = at;
    }

    /// <summary>Where a caret at <paramref name="index"/> stands in the text's box (x right, y down from its top-left).</summary>
    private (float X, float Top, float Height) CaretPlace(Text text, int index)
    {
        var box = text.RectTransform?.Rect ?? new RectF(0, 0, 160, 30);
        var layout = text.Layout();
        var alignment = text.Alignment.ToString();
        if (value.Length == 0 || layout.Lines.Count == 0)
        {
            var h = text.FontSize * 1.2f;
            var x = alignment.EndsWith("Left") ? 0 : alignment.EndsWith("Right") ? box.Width : box.Width / 2;
            var top = alignment.StartsWith("Upper") ? 0 : alignment.StartsWith("Lower") ? box.Height - h : (box.Height - h) / 2;
            return (x, top, h);
        }
        var line = layout.Lines[0];
        float at = line.X + line.Width;
        var best = int.MaxValue;
        foreach (var g in layout.Glyphs)
            if (g.Cluster >= index && g.Cluster < best) (best, at) = (g.Cluster, g.X);
        if (best == int.MaxValue)
        {
            // Trailing spaces take no part in the line's width: the caret still moves past them.
            var spaces = 0;
            for (var i = value.Length - 1; i >= index && value[i] == ' '; i--) spaces++;
            at += spaces * text.ShownSize * 0.28f;
        }
        return (at, line.Top, line.Height);
    }
}
