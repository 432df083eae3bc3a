namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// The standard text editor's answer (<c>FromEditeMessageResponce</c>): the edited text record
/// as JSON and the song descriptor, separated by a backquote. The record itself holds no
/// backquote (a JSON writer escapes it as <c>\u0060</c>). The Vexa editor answers with the record alone.
/// </summary>
public sealed record TextAnswer(string Record, string Song)
{
    public const string Layout = "record`song";

    public string Format() => HostStrings.JoinFields(Record, Song);

    public static TextAnswer Parse(string? text)
    {
        var f = HostStrings.RequireFields(text, 2, "the text answer", Layout);
        return new TextAnswer(f[0], f[1]);
    }

    public static TextAnswer? ParseOrNull(string? text) => HostStrings.Fields(text).Length >= 2 ? Parse(text) : null;

    /// <summary>A record as it may travel between backquotes: any backquote in it escaped as JSON does.</summary>
    public static string Escaped(string record) => record.Replace("`", "\\u0060", StringComparison.Ordinal);
}
