using System.Text;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.UI;

/// <summary>One stretch of text drawn in one style. A null colour means the text's own colour.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold, bool Italic, float? Size);

/// <summary>
/// Splits rich text into styled runs. Tags: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>
/// or a colour name, the value optionally in double quotes, closed by <c>&lt;/color&gt;</c>;
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> and their closing tags. Tags nest; a tag that
/// is not one of these, or whose value does not parse, is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new(1, 0.92f, 0.016f), ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1), ["grey"] = Color.Gray, ["gray"] = Color.Gray, ["orange"] = new(1, 0.647f, 0),
        ["purple"] = new(0.5f, 0, 0.5f), ["clear"] = Color.Clear,
    };

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var italic = 0;
        var sb = new StringBuilder();

        void Emit()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold, ref italic, Emit))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Emit();
        return runs;
    }

    /// <summary>The text without its recognised tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int bold, ref int italic, Action emit)
    {
        switch (tag)
        {
            case "b": emit(); bold++; return true;
            case "/b" when bold > 0: emit(); bold--; return true;
            case "i": emit(); italic++; return true;
            case "/i" when italic > 0: emit(); italic--; return true;
            case "/color" when colors.Count > 0: emit(); colors.Pop(); return true;
            case "/size" when sizes.Count > 0: emit(); sizes.Pop(); return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]);
            Color c;
            if (value.StartsWith("#") ? Color.TryParseHex(value.ToString(), out c) : Named.TryGetValue(value.ToString(), out c))
            {
                emit();
                colors.Push(c);
                return true;
            }
            return false;
        }
        if (tag.StartsWith("size=") && float.TryParse(Unquote(tag[5..]), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            emit();
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;
}
