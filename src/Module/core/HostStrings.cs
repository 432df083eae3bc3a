namespace Quirelle.Module.Core;

/// <summary>The host's strings: fields separated by the backquote, list items by "?".</summary>
public static class HostStrings
{
    public const char FieldSeparator = '`';
    public const char ItemSeparator = '?';

    public static string[] Fields(string? text) => (text ?? "").Split(FieldSeparator);

    public static string[] Items(string? text) => (text ?? "").Split(ItemSeparator);
}
