using System.Globalization;

namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// The song descriptor: the song's address, the start and the stop of its cut in seconds,
/// separated by "?" (<c>file:///songs/a.mp3?10?40</c>). A stop of −1 means the whole song.
/// The two times are the last two fields, so an address may hold "?" itself (a query, or a
/// file name). Times are decimal text with a point; a cut must start at 0 or later and stop
/// after its start.
/// </summary>
public readonly record struct SongDescriptor(string Address, double Start, double Stop)
{
    /// <summary>The stop that means "no cut".</summary>
    public const double WholeSongStop = -1;

    public const string Layout = "address?start?stop";

    /// <summary>The whole song at <paramref name="address"/>: "address?0?-1".</summary>
    public static SongDescriptor WholeSong(string address) => new(address, 0, WholeSongStop);

    /// <summary>Whether the whole song plays (the stop is −1).</summary>
    public bool IsWholeSong => Stop == WholeSongStop;

    public string Format() => string.Join(HostStrings.ItemSeparator, Address, Number(Start), Number(Stop));

    public override string ToString() => Format();

    /// <summary>The descriptor in <paramref name="text"/>, or a <see cref="HostMessageException"/> that says what is wrong with it.</summary>
    public static SongDescriptor Parse(string? text) =>
        Read(text, out var song, out var problem) ? song : throw new HostMessageException(problem!);

    public static bool TryParse(string? text, out SongDescriptor song) => Read(text, out song, out _);

    /// <summary>The descriptor, or null when <paramref name="text"/> is not one.</summary>
    public static SongDescriptor? ParseOrNull(string? text) => TryParse(text, out var song) ? song : null;

    /// <summary>
    /// What a song message names: a descriptor, or (text without any "?") a bare address for the
    /// whole song; null for an empty text and for one that has "?" but does not read as a descriptor.
    /// </summary>
    public static SongDescriptor? ParseOrBareAddress(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (!text.Contains(HostStrings.ItemSeparator)) return WholeSong(text);
        return ParseOrNull(text);
    }

    private static bool Read(string? text, out SongDescriptor song, out string? problem)
    {
        song = default;
        text ??= "";
        var stopAt = text.LastIndexOf(HostStrings.ItemSeparator);
        var startAt = stopAt <= 0 ? -1 : text.LastIndexOf(HostStrings.ItemSeparator, stopAt - 1);
        if (startAt < 0)
        {
            problem = $"the song descriptor needs three fields ({Layout})";
            return false;
        }
        var address = text[..startAt];
        if (address.Length == 0)
        {
            problem = "the song descriptor has no address";
            return false;
        }
        if (!Seconds(text.AsSpan(startAt + 1, stopAt - startAt - 1), out var start) || start < 0)
        {
            problem = "the song's start is not a number of seconds from 0 up";
            return false;
        }
        if (!Seconds(text.AsSpan(stopAt + 1), out var stop))
        {
            problem = "the song's stop is not a number of seconds";
            return false;
        }
        if (stop != WholeSongStop && stop <= start)
        {
            problem = "the song's stop does not come after its start (a stop of -1 is the whole song)";
            return false;
        }
        song = new SongDescriptor(address, start, stop);
        problem = null;
        return true;
    }

    private static bool Seconds(ReadOnlySpan<char> text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Seconds as the descriptor writes them: invariant, the shortest text that reads back the same.</summary>
    public static string Number(double seconds) => seconds.ToString(CultureInfo.InvariantCulture);
}
