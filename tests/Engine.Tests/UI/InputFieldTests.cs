using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class Form : IDisposable
    {
        public readonly TestEngine Engine = new();
        public readonly SceneObject Canvas;
        public readonly InputState Input;

        public Form()
        {
            DrawingSetup.Install(Engine.Runtime, new HeadlessBackend());
            Input = Engine.Runtime.GetSystem<InputState>()!;
            Canvas = UiFixture.Canvas(Engine.Runtime);
        }

        public InputField Field(string name, float y, InputContentType type = InputContentType.Standard, int limit = 0)
        {
            var o = UiFixture.Rect(Engine.Runtime, name, Canvas, new(0.5f), new(0.5f), new(400, 60), new(0, y));
            o.AddComponent<Image>();
            var text = UiFixture.Rect(Engine.Runtime, "Text", o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            text.AddComponent<Text>().FontSize = 30;
            var hint = UiFixture.Rect(Engine.Runtime, "Hint", o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            var placeholder = hint.AddComponent<Text>();
            placeholder.Content = "Type here";
            var field = o.AddComponent<InputField>();
            field.Placeholder = placeholder;
            field.ContentType = type;
            field.CharacterLimit = limit;
            return field;
        }

        /// <summary>Runs typing written as words: "Left", "Backspace", ... are keys, anything else (or "'text'") is typed.</summary>
        public void Do(params string[] steps)
        {
            foreach (var step in steps)
            {
                if (Enum.TryParse<EditKey>(step, out var key)) Input.PressEditKey(key);
                else Input.Type(step.Trim('\''));
                Engine.Runtime.Step();
            }
        }

        public void Dispose() => Engine.Dispose();
    }

    public static TheoryData<InputContentType, int, string[], string, int> Editing => new()
    {
        // Typing goes in at the caret; Home, End and the arrows move it.
        { InputContentType.Standard, 0, ["abc", "Left", "Left", "X", "End", "!"], "aXbc!", 5 },
        { InputContentType.Standard, 0, ["abc", "Home", "Delete", "Right", "Backspace"], "c", 0 },
        // Nothing before the start or after the end to remove; the caret stays put.
        { InputContentType.Standard, 0, ["ab", "Delete", "Home", "Backspace", "Left"], "ab", 0 },
        // An emoji with its skin tone, a letter with its accent and a flag go whole.
        { InputContentType.Standard, 0, ["a👍🏽b", "Left", "Backspace"], "ab", 1 },
        { InputContentType.Standard, 0, ["ce\u0301", "Backspace"], "c", 1 },
        { InputContentType.Standard, 0, ["🇫🇷x", "Home", "Right", "Delete"], "🇫🇷", 4 },
        // Any script goes in as typed; the layout shapes and orders it.
        { InputContentType.Standard, 0, ["سلام", "Left", "Backspace"], "سلم", 2 },
        // A paste is one line: breaks and tabs become spaces, other controls go.
        { InputContentType.Standard, 0, ["one\r\ntwo\tthree\u0007\nfour"], "one two three four", 18 },
        { InputContentType.Decimal, 0, ["12,5.3x", "-"], "12.53", 5 },
        { InputContentType.Integer, 0, ["4.2e1"], "421", 3 },
        // The limit counts what the user sees as characters.
        { InputContentType.Standard, 3, ["ab🎂cd", "Backspace", "é!"], "abé", 3 },
    };

    [Theory]
    [MemberData(nameof(Editing))]
    public void Editing_keys_and_typing_change_the_value_at_the_caret(InputContentType type, int limit, string[] steps, string value, int caret)
    {
        using var f = new Form();
        var field = f.Field("Name", 0, type, limit);
        field.Press();
        f.Do(steps);
        Assert.Equal(value, field.Value);
        Assert.Equal(caret, field.CaretPosition);
        Assert.Equal(value, field.TextComponent!.Content);
    }

    [Fact]
    public void Tab_moves_the_keyboard_once_through_fields_and_buttons_and_Enter_presses_a_button()
    {
        using var f = new Form();
        var first = f.Field("First", 200);
        var second = f.Field("Second", 100);
        var third = f.Field("Third", 0);
        third.Interactable = false;
        var done = UiFixture.Rect(f.Engine.Runtime, "Done", f.Canvas, new(0.5f), new(0.5f), new(200, 80), new(0, -100));
        done.AddComponent<Image>();
        var presses = 0;
        done.AddComponent<Button>().OnClick.AddListener(() => presses++);

        first.Press();
        f.Do("Ann", "Tab", "Bo");
        Assert.Equal(("Ann", "Bo"), (first.Value, second.Value));
        Assert.True(second.HasKeyboard);

        // A disabled field is passed over; Enter on the button presses it, typing goes nowhere.
        f.Do("Tab", "x");
        Assert.True(done.GetComponent<Button>()!.HasKeyboard);
        f.Input.PressConfirm();
        f.Engine.Runtime.Step();
        Assert.Equal(1, presses);
        Assert.Equal(("Ann", "Bo", ""), (first.Value, second.Value, third.Value));

        // Tab wraps round; Shift+Tab goes back.
        f.Do("Tab", "BackTab", "BackTab", "!");
        Assert.Equal("Bo!", second.Value);

        // Typing that comes faster than the frames: what follows a Tab goes to the next field.
        first.Press();
        f.Input.Type("1");
        f.Input.PressEditKey(EditKey.Tab);
        f.Input.Type("2");
        f.Engine.Runtime.Step();
        Assert.Equal(("Ann1", "Bo!2"), (first.Value, second.Value));
    }

    [Fact]
    public void The_placeholder_caret_and_value_event_follow_the_user()
    {
        using var f = new Form();
        var field = f.Field("Name", 0);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // Code's text is cleaned as typing is: one line, and a broken surrogate is dropped, not stored.
        field.Value = "set\nby code\uD83D";
        f.Engine.Runtime.Step();
        Assert.Equal("set by code", field.Value);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Null(field.Owner.Find("Text/Caret"));

        field.Value = "";
        field.Press();
        f.Engine.Runtime.Step();
        Assert.True(field.Placeholder.Enabled);
        var caret = field.Owner.Find("Text/Caret")!.GetComponent<Image>()!;
        Assert.True(caret.Enabled);
        var before = caret.RectTransform!.AnchoredPosition.X;
        f.Do("Wide words");
        Assert.True(caret.RectTransform.AnchoredPosition.X > before + 50);
        Assert.Equal(["Wide words"], changes);

        // It blinks on engine time; a field that goes away loses the keyboard.
        f.Engine.Runtime.RunFor(0.6);
        Assert.False(caret.Enabled);
        field.Owner.SetActive(false);
        f.Do("more");
        field.Owner.SetActive(true);
        f.Do("more");
        Assert.Equal("Wide words", field.Value);
        Assert.False(field.HasKeyboard);
    }

    [Fact]
    public void A_line_longer_than_the_field_slides_to_keep_the_caret_in_view()
    {
        using var f = new Form();
        var field = f.Field("Path", 0);
        field.TextComponent!.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var box = field.TextComponent.RectTransform!;
        float CaretInBox() => field.Owner.Find("Text/Caret")!.RectTransform!.AnchoredPosition.X + box.AnchoredPosition.X;
        field.Press();
        f.Do("/home/someone/Music/a rather long folder name/and the song itself.mp3");
        Assert.True(box.AnchoredPosition.X < -200);
        Assert.InRange(CaretInBox(), box.Rect.Width - 10, box.Rect.Width);

        // Home brings the start back; the caret stays in view as it walks right.
        f.Do("Home");
        Assert.Equal(0, box.AnchoredPosition.X);
        f.Do(Enumerable.Repeat("Right", 40).ToArray());
        Assert.InRange(CaretInBox(), 0, box.Rect.Width);
        f.Do("End", "Backspace");
        Assert.InRange(CaretInBox(), box.Rect.Width - 10, box.Rect.Width);

        // Without the keyboard the field shows the start of its text.
        field.Owner.SetActive(false);
        f.Engine.Runtime.Step();
        field.Owner.SetActive(true);
        f.Engine.Runtime.Step();
        Assert.Equal(0, box.AnchoredPosition.X);
    }

    [Fact]
    public void A_tap_in_the_window_gives_the_field_the_keyboard()
    {
        using var f = new Form();
        var field = f.Field("Name", 0);
        var pointer = f.Engine.Runtime.GetService<PointerInput>()!;
        f.Engine.Runtime.Step();
        pointer.Position = new Vector2(360, 640);
        pointer.Down = true;
        f.Engine.Runtime.Step();
        pointer.Down = false;
        f.Engine.Runtime.Step();
        f.Do("hi");
        Assert.Equal("hi", field.Value);

        // A click at the left edge of the text puts the caret before its first letter.
        void Click(Vector2 p)
        {
            pointer.Position = p;
            pointer.Down = true; f.Engine.Runtime.Step();
            pointer.Down = false; f.Engine.Runtime.Step();
        }
        field.TextComponent!.Alignment = TextAnchor.MiddleLeft;
        f.Engine.Runtime.Step();
        Click(new Vector2(field.TextComponent.RectTransform!.WorldBounds.X + 2, 640));
        f.Do("o");
        Assert.Equal("ohi", field.Value);
    }

    [Fact]
    public void Letters_typed_right_after_a_click_in_the_same_frame_go_into_the_clicked_field()
    {
        using var f = new Form();
        var first = f.Field("First", 100);
        var second = f.Field("Second", -100);
        var pointer = f.Engine.Runtime.GetService<PointerInput>()!;
        first.Press();
        f.Engine.Runtime.Step();
        // The release of the click and the first letters arrive before one frame.
        pointer.Position = new Vector2(360, 540);
        pointer.Down = true;
        f.Engine.Runtime.Step();
        pointer.Down = false;
        f.Input.Type("Sam");
        f.Engine.Runtime.Step();
        Assert.True(second.HasKeyboard);
        Assert.Equal("Sam", second.Value);
        Assert.Equal("", first.Value);
    }
}
