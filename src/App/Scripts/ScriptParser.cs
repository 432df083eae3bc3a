using System.Globalization;
using Quirelle.Engine.Input;

namespace Quirelle.App.Scripts;

/// <summary>
/// Reads scenario scripts: one command a line, blank lines and lines starting with <c>#</c>
/// ignored. Words are separated by spaces; a word in double quotes may hold spaces (paths).
/// After the fixed words, <c>#</c> starts a comment, except in the free text that ends
/// <c>send</c>, <c>answer</c>, <c>expect</c> and <c>type</c>, which runs to the end of the line.
/// </summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptCommand> Parse(string script)
    {
        var commands = new List<ScriptCommand>();
        var lines = script.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var command = ParseLine(lines[i].TrimEnd('\r'), i + 1);
            if (command != null) commands.Add(command);
        }
        return commands;
    }

    /// <summary>The command of one line, or null for a blank or comment line.</summary>
    public static ScriptCommand? ParseLine(string text, int line)
    {
        var reader = new LineReader(text, line);
        var verb = reader.Word();
        if (verb == null) return null;
        ScriptCommand command = verb switch
        {
            "send" => new SendCommand(line, reader.Required("object"), reader.Required("method"), reader.Rest()),
            "step" => new StepCommand(line, reader.Count()),
            "wait" => new WaitCommand(line, reader.Seconds()),
            "tap" => new TapCommand(line, reader.Required("path")),
            "drag" => new DragCommand(line, reader.Required("path"), reader.Distance(), reader.Distance()),
            "key" => reader.Required("key name") switch
            {
                "back" => new BackKeyCommand(line),
                "enter" => new ConfirmKeyCommand(line),
                "space" => new SelectKeyCommand(line),
                "left" => new ArrowKeyCommand(line, ArrowKey.Left),
                "right" => new ArrowKeyCommand(line, ArrowKey.Right),
                "up" => new ArrowKeyCommand(line, ArrowKey.Up),
                "down" => new ArrowKeyCommand(line, ArrowKey.Down),
                var name when EditKeys.TryGetValue(name, out var key) => new EditKeyCommand(line, key),
                _ => throw new ScriptParseException(line, "the keys are back, enter, space, left, right, up, down, " + string.Join(", ", EditKeys.Keys)),
            },
            "type" => new TypeCommand(line, reader.Typed() is { Length: > 0 } typed ? typed : throw new ScriptParseException(line, "type needs a text")),
            "drop" => new DropCommand(line, reader.Words("path")),
            "answer" => ParseAnswer(reader, line),
            "dump" => new DumpCommand(line, reader.Required("path"), reader.Word()),
            "expect" => new ExpectCommand(line, reader.Rest() is { Length: > 0 } t ? t : throw new ScriptParseException(line, "expect needs a text")),
            "shot" => new ShotCommand(line, reader.Required("file")),
            _ => throw new ScriptParseException(line, $"unknown command '{ScriptText.Excerpt(verb)}'"),
        };
        if (command is not (SendCommand or AnswerCommand or ExpectCommand or TypeCommand)) reader.End();
        return command;
    }

    private static readonly Dictionary<string, Engine.Input.EditKey> EditKeys = new()
    {
        ["tab"] = Engine.Input.EditKey.Tab, ["shift+tab"] = Engine.Input.EditKey.BackTab,
        ["backspace"] = Engine.Input.EditKey.Backspace, ["delete"] = Engine.Input.EditKey.Delete,
        ["home"] = Engine.Input.EditKey.Home, ["end"] = Engine.Input.EditKey.End,
    };

    private static AnswerCommand ParseAnswer(LineReader reader, int line)
    {
        var suffix = reader.Required("class suffix");
        var method = reader.Required("method");
        if (reader.Word() != "=>") throw new ScriptParseException(line, "answer needs '=>' after the call's suffix and method");
        return new AnswerCommand(line, suffix, method, reader.Required("object"), reader.Required("method of the answer"), reader.Rest());
    }

    private sealed class LineReader(string text, int line)
    {
        private int pos;

        /// <summary>The next word, or null at the end of the line or at a comment.</summary>
        public string? Word()
        {
            SkipSpaces();
            if (pos >= text.Length || text[pos] == '#') return null;
            if (text[pos] == '"')
            {
                var close = text.IndexOf('"', pos + 1);
                if (close < 0) throw new ScriptParseException(line, "unterminated quote");
                var word = text[(pos + 1)..close];
                pos = close + 1;
                if (pos < text.Length && !char.IsWhiteSpace(text[pos])) throw new ScriptParseException(line, "a quoted word must be followed by a space");
                return word;
            }
            var start = pos;
            while (pos < text.Length && !char.IsWhiteSpace(text[pos])) pos++;
            return text[start..pos];
        }

        /// <summary>One word or more, to the end of the line or a comment.</summary>
        public IReadOnlyList<string> Words(string what)
        {
            var words = new List<string> { Required(what) };
            while (Word() is { } w) words.Add(w);
            return words;
        }

        public string Required(string what) => Word() ?? throw new ScriptParseException(line, $"missing {what}");

        /// <summary>The free text after the words read so far, to the end of the line (may be empty).</summary>
        public string Rest()
        {
            SkipSpaces();
            var rest = text[pos..];
            pos = text.Length;
            return rest;
        }

        /// <summary>The text after the one space that follows the verb, to the end of the line: typing may begin with spaces.</summary>
        public string Typed()
        {
            if (pos < text.Length && text[pos] == ' ') pos++;
            var rest = text[pos..];
            pos = text.Length;
            return rest.Trim().Length == 0 ? "" : rest;
        }

        public int Count()
        {
            var w = Required("frame count");
            return int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new ScriptParseException(line, $"'{ScriptText.Excerpt(w)}' is not a frame count");
        }

        public double Seconds()
        {
            var w = Required("seconds");
            return double.TryParse(w, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s)
                ? s
                : throw new ScriptParseException(line, $"'{ScriptText.Excerpt(w)}' is not a number of seconds");
        }

        public float Distance()
        {
            var w = Required("distance");
            return float.TryParse(w, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d) && float.IsFinite(d)
                ? d
                : throw new ScriptParseException(line, $"'{ScriptText.Excerpt(w)}' is not a distance");
        }

        public void End()
        {
            if (Word() is { } extra) throw new ScriptParseException(line, $"unexpected '{ScriptText.Excerpt(extra)}'");
        }

        private void SkipSpaces()
        {
            while (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
        }
    }
}
