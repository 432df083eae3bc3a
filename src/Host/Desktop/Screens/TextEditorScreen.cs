using System.Globalization;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The text editor (<c>host/TextScreen</c>) for the theme's text record: a field for the name
/// and for each message line, and the day and month, which start at today's date on the engine's
/// clock. Done answers with the record built from the fields (<see cref="TextRecordForm"/>);
/// Escape (or Back) answers with the record as it came.
/// </summary>
public sealed class TextEditorScreen : AnsweringScreen
{
    public const string Document = "TextScreen";

    /// <summary>How far apart the rows stand at most; more lines stand closer to fit the screen.</summary>
    private const float RowStep = 84;
    private const float FieldsHeight = 640;

    private readonly string record;
    private readonly List<InputField> lines = new();
    private readonly InputField day, month;
    private readonly Text problem;

    private TextEditorScreen(HostScreenDeck deck, SceneObject screen, string record, Action<string> answer) : base(deck, screen, answer)
    {
        this.record = record;
        day = screen.Find("Day")!.GetComponent<InputField>()!;
        month = screen.Find("Month")!.GetComponent<InputField>()!;
        problem = screen.Find("Problem")!.GetComponent<Text>()!;
    }

    /// <summary>Shows the editor for <paramref name="record"/>; <paramref name="answer"/> gets the record to send once the user is done.</summary>
    public static TextEditorScreen? Show(HostScreenDeck deck, string record, Action<string> answer)
    {
        var self = Open(deck, Document, record, answer, screen => new TextEditorScreen(deck, screen, record, answer));
        self?.Wire();
        return self;
    }

    private void Wire()
    {
        var template = Screen.Find("Fields/Row")!;
        var messages = TextRecordForm.Messages(record);
        var step = messages.Count == 0 ? RowStep : Math.Min(RowStep, FieldsHeight / messages.Count);
        for (var i = 0; i < messages.Count; i++)
        {
            var row = Screen.Runtime!.Instantiate(template, template.Parent);
            row.Name = "Line" + i;
            row.SetActive(true);
            row.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(0, -i * step);
            // Many lines stand closer, and their rows are lower, so none covers the next.
            if (step < RowStep)
            {
                var height = Math.Max(24, step - 8);
                row.RectTransform.SizeDelta = row.RectTransform.SizeDelta with { Y = height };
                var box = row.Find("Field")!.RectTransform!;
                box.SizeDelta = box.SizeDelta with { Y = height };
            }
            row.Find("Label")!.GetComponent<Text>()!.Content = i == 0 ? "Name" : "Message " + i;
            var field = row.Find("Field")!.GetComponent<InputField>()!;
            field.Value = messages[i];
            lines.Add(field);
        }
        var today = Screen.Runtime!.Time.LocalNow;
        day.Value = today.Day.ToString(CultureInfo.InvariantCulture);
        month.Value = CultureInfo.InvariantCulture.DateTimeFormat.GetMonthName(today.Month);
        Deck.OnClick("Back", Cancel);
        Deck.OnClick("Done", Done);
        (lines.Count > 0 ? lines[0] : day).TakeKeyboard();
    }

    protected override void Done()
    {
        var d = day.Value.Trim();
        if (d.Length > 0)
        {
            if (!int.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 31)
            {
                problem.Content = "The day must be a number from 1 to 31.";
                return;
            }
            d = n.ToString(CultureInfo.InvariantCulture);
        }
        Finish(TextRecordForm.With(record, lines.Select(l => l.Value).ToList(), d, month.Value.Trim()));
    }

    protected override void Cancel() => Finish(record);
}
