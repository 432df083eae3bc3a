namespace Quirelle.Host.Desktop.Screens;

/// <summary>What of the cut a press on the waveform takes hold of.</summary>
public enum CutGrip { None, Start, Stop, Body }

/// <summary>
/// The song screen's cut as arithmetic: start and stop seconds inside a song of known length,
/// moved by a drag of its body or an edge, snapped to the song's beats, nudged by the keys, and
/// always kept inside the song and at least <see cref="Shortest"/> long. Immutable: a drag works
/// from the range it grabbed.
/// </summary>
public sealed record SongRange
{
    /// <summary>The shortest cut the edges can make, in seconds.</summary>
    public const double Shortest = 0.5;

    private SongRange(double length, double start, double stop, double[] beats)
    {
        Length = length;
        Start = start;
        Stop = stop;
        Beats = beats;
    }

    public double Length { get; }
    public double Start { get; }
    public double Stop { get; }

    /// <summary>The beats' seconds, ascending.</summary>
    public IReadOnlyList<double> Beats { get; }

    public double Duration => Stop - Start;

    /// <summary>A cut of a song <paramref name="length"/> seconds long; a stop that is not a number (or past the end) is the end, and the whole is clamped into the song.</summary>
    public static SongRange Of(double length, double start, double stop, IEnumerable<double>? beats = null)
    {
        length = double.IsFinite(length) && length > 0 ? length : Shortest;
        var shortest = Math.Min(Shortest, length);
        var sorted = (beats ?? []).Where(b => b >= 0 && b <= length).Order().ToArray();
        var s = Math.Clamp(double.IsFinite(start) ? start : 0, 0, length - shortest);
        var e = double.IsFinite(stop) && stop >= 0 ? Math.Min(stop, length) : length;
        return new SongRange(length, s, Math.Max(e, s + shortest), sorted);
    }

    public SongRange WithBeats(IEnumerable<double> beats) => Of(Length, Start, Stop, beats);

    /// <summary>The part of the cut at <paramref name="seconds"/>: an edge within <paramref name="reach"/> seconds (the nearer one when both are), else the body, else none.</summary>
    public CutGrip GripAt(double seconds, double reach)
    {
        var toStart = Math.Abs(seconds - Start);
        var toStop = Math.Abs(seconds - Stop);
        if (Math.Min(toStart, toStop) <= reach) return toStart <= toStop ? CutGrip.Start : CutGrip.Stop;
        return seconds > Start && seconds < Stop ? CutGrip.Body : CutGrip.None;
    }

    /// <summary>This cut with <paramref name="grip"/> dragged from <paramref name="from"/> to <paramref name="to"/> seconds; with <paramref name="snap"/> the edge that moves (the start, for the body) lands on the nearest beat it may take, or against the bound it is pushed past.</summary>
    public SongRange Dragged(CutGrip grip, double from, double to, bool snap) => grip switch
    {
        CutGrip.Start => WithStart(Start + (to - from), snap),
        CutGrip.Stop => WithStop(Stop + (to - from), snap),
        CutGrip.Body => MovedTo(Start + (to - from), snap),
        _ => this,
    };

    /// <summary>The start at <paramref name="seconds"/> (the stop stays), kept between the song's start and <see cref="Shortest"/> before the stop.</summary>
    public SongRange WithStart(double seconds, bool snap = false)
    {
        var high = Stop - Math.Min(Shortest, Length);
        return new SongRange(Length, Place(seconds, 0, high, snap), Stop, (double[])Beats);
    }

    /// <summary>The stop at <paramref name="seconds"/> (the start stays), kept between <see cref="Shortest"/> after the start and the song's end.</summary>
    public SongRange WithStop(double seconds, bool snap = false)
    {
        var low = Start + Math.Min(Shortest, Length);
        return new SongRange(Length, Start, Place(seconds, low, Length, snap), (double[])Beats);
    }

    /// <summary>The whole cut moved to start at <paramref name="seconds"/>, its length kept, inside the song.</summary>
    public SongRange MovedTo(double seconds, bool snap = false)
    {
        var duration = Duration;
        var start = Place(seconds, 0, Length - duration, snap);
        return new SongRange(Length, start, start + duration, (double[])Beats);
    }

    /// <summary>One edge moved by a key: to the next beat in <paramref name="direction"/>'s way (a second when the song has no beats there), or by a second with <paramref name="bySecond"/>.</summary>
    public SongRange Nudged(CutGrip edge, int direction, bool bySecond)
    {
        var at = edge == CutGrip.Stop ? Stop : Start;
        var step = Math.Sign(direction);
        var next = bySecond ? (double?)null : NextBeat(at, step);
        var target = next ?? at + step;
        return edge == CutGrip.Stop ? WithStop(target) : WithStart(target);
    }

    /// <summary>The beat strictly after (<paramref name="direction"/> &gt; 0) or before <paramref name="seconds"/>, if any.</summary>
    public double? NextBeat(double seconds, int direction)
    {
        const double apart = 0.005;
        if (direction > 0)
        {
            foreach (var b in Beats) if (b > seconds + apart) return b;
            return null;
        }
        for (var i = Beats.Count - 1; i >= 0; i--) if (Beats[i] < seconds - apart) return Beats[i];
        return null;
    }

    // The seconds clamped to [low, high]; with snap, the beat inside that interval nearest to them
    // (when there is one), unless they are pushed past a bound, where the cut rests against it.
    private double Place(double seconds, double low, double high, bool snap)
    {
        if (high < low) high = low;
        var clamped = Math.Clamp(seconds, low, high);
        if (!snap || seconds <= low || seconds >= high) return clamped;
        double? best = null;
        foreach (var b in Beats)
            if (b >= low && b <= high && (best == null || Math.Abs(b - seconds) < Math.Abs(best.Value - seconds))) best = b;
        return best ?? clamped;
    }
}
