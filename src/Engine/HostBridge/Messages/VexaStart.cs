namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// The Vexa editor's start string (<c>LoadMainMenuVexa</c>): the one photo's path, the song
/// descriptor and the built-in theme's name, separated by backquotes.
/// </summary>
public sealed record VexaStart(string Photo, string Song, string Theme)
{
    public const string Layout = "photo`song`theme";

    public string Format() => HostStrings.JoinFields(Photo, Song, Theme);

    public static VexaStart Parse(string? text)
    {
        var f = HostStrings.RequireFields(text, 3, "the Vexa editor's start", Layout);
        return new VexaStart(f[0], f[1], f[2]);
    }

    public static VexaStart? ParseOrNull(string? text) => HostStrings.Fields(text).Length >= 3 ? Parse(text) : null;
}
