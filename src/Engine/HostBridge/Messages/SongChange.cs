namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// The standard song screen's answer (<c>FromMusicReplaced</c>): the new song descriptor and the
/// message lines a lyric theme shows with it ("?" between them), separated by a backquote.
/// </summary>
public sealed record SongChange(string Song, IReadOnlyList<string> Lines)
{
    public const string Layout = "song`lines";

    public string Format() => HostStrings.JoinFields(Song, string.Join(HostStrings.ItemSeparator, Lines));

    /// <summary>The lines as the module splits them: an empty field is one empty line.</summary>
    public static SongChange Parse(string? text)
    {
        var f = HostStrings.RequireFields(text, 2, "the song change", Layout);
        return new SongChange(f[0], HostStrings.Items(f[1]));
    }
}
