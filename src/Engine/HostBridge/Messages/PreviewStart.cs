namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// The start string of a theme previewed from the catalogue (<c>LoadMainMenuPreview</c>): the song
/// descriptor, the theme bundle's address, the template's name, the theme type code and the
/// first name the texts greet, separated by backquotes.
/// </summary>
public sealed record PreviewStart(string Song, string Bundle, string Template, string ThemeType, string FirstName)
{
    public const string Layout = "song`bundle`template`type`name";

    public string Format() => HostStrings.JoinFields(Song, Bundle, Template, ThemeType, FirstName);

    public static PreviewStart Parse(string? text)
    {
        var f = HostStrings.RequireFields(text, 5, "the preview's start", Layout);
        return new PreviewStart(f[0], f[1], f[2], f[3], f[4]);
    }

    public static PreviewStart? ParseOrNull(string? text) => HostStrings.Fields(text).Length >= 5 ? Parse(text) : null;
}
