namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// The standard editor's start string (<c>LoadMainMenu</c>, and <c>AfterReArrangeImagesDone</c>
/// with the photos in their new order): the photo list, the song descriptor, the theme bundle's
/// address and the template's name, separated by backquotes. The song stays as the host wrote
/// it: the song load reads it.
/// </summary>
public sealed record EditorStart(IReadOnlyList<string> Photos, string Song, string Bundle, string Template)
{
    public const string Layout = "photos`song`bundle`template";

    public string Format() => HostStrings.JoinFields(PhotoList.Format(Photos), Song, Bundle, Template);

    public static EditorStart Parse(string? text)
    {
        var f = HostStrings.RequireFields(text, 4, "the editor's start", Layout);
        return new EditorStart(PhotoList.Parse(f[0]), f[1], f[2], f[3]);
    }

    public static EditorStart? ParseOrNull(string? text) => HostStrings.Fields(text).Length >= 4 ? Parse(text) : null;
}
