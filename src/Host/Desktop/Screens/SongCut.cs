using System.Globalization;
using Quirelle.Engine.HostBridge.Messages;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The song screen's cut: the start and stop seconds as the user typed them, checked against the
/// song's length and written as the song descriptor (address, start and stop separated by "?";
/// a stop of −1 is the whole song).
/// </summary>
public static class SongCut
{
    /// <summary>The descriptor of <paramref name="song"/> cut from start to stop, or the reason the cut cannot be used. An empty start is 0, an empty stop the end; a stop past the end is the end. With an unknown length (NaN) only the order is checked.</summary>
    public static (string? Descriptor, string? Problem) Describe(string song, string startText, string stopText, double length)
    {
        var known = double.IsFinite(length) && length > 0;
        if (!Seconds(startText, 0, out var start)) return (null, "The start must be a number of seconds.");
        if (!Seconds(stopText, known ? length : -1, out var stop)) return (null, "The stop must be a number of seconds.");
        if (known && start >= length) return (null, $"The start is past the end of the song ({Clock(length)}).");
        if (stop < 0 && start == 0) return (SongDescriptor.WholeSong(song).Format(), null);
        if (stop < 0) return (null, "Type the stop too: the song's length is not known.");
        if (stop <= start) return (null, "The stop must come after the start.");
        if (known && stop >= length - 0.005)
        {
            if (start == 0) return (SongDescriptor.WholeSong(song).Format(), null);
            stop = length;
        }
        return (new SongDescriptor(song, Math.Round(start, 2), Math.Round(stop, 2)).Format(), null);
    }

    /// <summary>Seconds as a clock reads them, to the nearest second: "0:12", "3:05".</summary>
    public static string Clock(double seconds)
    {
        var s = (int)Math.Max(0, Math.Round(seconds, MidpointRounding.AwayFromZero));
        return FormattableString.Invariant($"{s / 60}:{s % 60:00}");
    }

    /// <summary>Seconds as the fields and the descriptor write them: a point, at most two decimals.</summary>
    public static string Number(double seconds) => Math.Round(seconds, 2).ToString("0.##", CultureInfo.InvariantCulture);

    private static bool Seconds(string text, double empty, out double value)
    {
        text = text.Trim().Replace(',', '.');
        if (text.Length == 0) { value = empty; return true; }
        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}
