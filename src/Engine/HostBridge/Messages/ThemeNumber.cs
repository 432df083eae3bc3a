namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// A catalogue theme named by the host (<c>DirectMakeAnimation</c>): the category's identifier and
/// the theme's number, separated by "_". The category ends at the first "_"; the rest is the theme.
/// </summary>
public readonly record struct ThemeNumber(string Category, string Theme)
{
    public const char Separator = '_';

    public string Format() => Category + Separator + Theme;

    /// <summary>The theme named, or null when the text has no "_".</summary>
    public static ThemeNumber? ParseOrNull(string? text)
    {
        var at = (text ?? "").IndexOf(Separator);
        return at < 0 ? null : new ThemeNumber(text![..at], text[(at + 1)..]);
    }
}
