namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>The host's strings: fields separated by the backquote, list items by "?".</summary>
public static class HostStrings
{
    public const char FieldSeparator = '`';
    public const char ItemSeparator = '?';

    public static string[] Fields(string? text) => (text ?? "").Split(FieldSeparator);

    public static string[] Items(string? text) => (text ?? "").Split(ItemSeparator);

    public static string JoinFields(params string?[] fields) => string.Join(FieldSeparator, fields.Select(f => f ?? ""));

    /// <summary>
    /// The backquote fields of <paramref name="text"/> when it has at least <paramref name="count"/>
    /// (a longer message keeps its extra fields for later readers); otherwise a <see cref="HostMessageException"/>
    /// that names the message and the fields it should hold.
    /// </summary>
    public static string[] RequireFields(string? text, int count, string message, string layout)
    {
        var fields = Fields(text);
        if (fields.Length < count)
            throw new HostMessageException($"{message} needs {count} fields ({layout}) separated by a backquote; it has {fields.Length}");
        return fields;
    }
}
