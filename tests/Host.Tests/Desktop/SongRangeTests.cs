using Quirelle.Host.Desktop.Screens;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>The song screen's cut as arithmetic: a 20 s song with beats every 2 s from 1 s.</summary>
public class SongRangeTests
{
    private static readonly double[] Beats = [1, 3, 5, 7, 9, 11, 13, 15, 17, 19];

    private static SongRange Cut(double start, double stop) => SongRange.Of(20, start, stop, Beats);

    public static TheoryData<CutGrip, double, double, bool, double, double> Drags => new()
    {
        // Grip, from, to (seconds under the pointer), snap: the cut 4–10 becomes start–stop.
        { CutGrip.Body, 6, 8.4, false, 6.4, 12.4 },
        { CutGrip.Body, 6, 8.4, true, 7, 13 },            // the start lands on the nearest beat, the length stays
        { CutGrip.Body, 6, -30, true, 0, 6 },             // pushed past the song's start: it rests there, beat or not
        { CutGrip.Body, 6, 60, false, 14, 20 },
        { CutGrip.Start, 4, 5.7, true, 5, 10 },           // the nearest beat to 5.7
        { CutGrip.Start, 4, 5.7, false, 5.7, 10 },        // Shift: free
        { CutGrip.Start, 4, 12, false, 9.5, 10 },         // never closer than half a second to the stop
        { CutGrip.Start, 4, 9.4, true, 9, 10 },           // the nearest beat it may take (11 is past the stop)
        { CutGrip.Start, 4, -3, true, 0, 10 },
        { CutGrip.Stop, 10, 14.2, true, 4, 15 },
        { CutGrip.Stop, 10, 30, false, 4, 20 },
        { CutGrip.Stop, 10, 0, false, 4, 4.5 },
        { CutGrip.None, 6, 9, true, 4, 10 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_moves_the_cut_or_an_edge_inside_the_song(CutGrip grip, double from, double to, bool snap, double start, double stop)
    {
        var dragged = Cut(4, 10).Dragged(grip, from, to, snap);
        Assert.Equal((start, stop), (Math.Round(dragged.Start, 6), Math.Round(dragged.Stop, 6)));
    }

    [Theory]
    [InlineData(3.9, CutGrip.Start)]
    [InlineData(4.4, CutGrip.Start)]
    [InlineData(9.6, CutGrip.Stop)]
    [InlineData(7, CutGrip.Body)]
    [InlineData(2, CutGrip.None)]
    [InlineData(15, CutGrip.None)]
    public void A_press_takes_the_edge_within_reach_else_the_body(double seconds, CutGrip grip) =>
        Assert.Equal(grip, Cut(4, 10).GripAt(seconds, 0.5));

    [Fact]
    public void A_short_cut_gives_the_nearer_edge()
    {
        var cut = Cut(4, 4.6);
        Assert.Equal((CutGrip.Start, CutGrip.Stop), (cut.GripAt(4.2, 0.5), cut.GripAt(4.45, 0.5)));
    }

    [Theory]
    [InlineData(CutGrip.Start, 1, false, 5, 10)]      // the next beat after 4
    [InlineData(CutGrip.Start, -1, false, 3, 10)]
    [InlineData(CutGrip.Start, 1, true, 5, 10)]       // a second
    [InlineData(CutGrip.Stop, 1, false, 4, 11)]
    [InlineData(CutGrip.Stop, -1, true, 4, 9)]
    public void A_key_nudges_an_edge_by_a_beat_or_a_second(CutGrip edge, int direction, bool bySecond, double start, double stop)
    {
        var nudged = Cut(4, 10).Nudged(edge, direction, bySecond);
        Assert.Equal((start, stop), (nudged.Start, nudged.Stop));
    }

    [Fact]
    public void Nudging_from_a_beat_goes_to_the_next_and_stops_at_the_song_s_ends()
    {
        var cut = Cut(3, 19);
        Assert.Equal(5, cut.Nudged(CutGrip.Start, 1, false).Start);
        Assert.Equal(20, cut.Nudged(CutGrip.Stop, 1, false).Stop);   // no beat after 19: a second, to the end
        Assert.Equal(0, Cut(0.5, 4).Nudged(CutGrip.Start, -1, true).Start);
        var noBeats = SongRange.Of(20, 4, 10);
        Assert.Equal(5, noBeats.Nudged(CutGrip.Start, 1, false).Start);
    }

    [Theory]
    [InlineData(20, -2, 5, 0, 5)]
    [InlineData(20, 4, double.NaN, 4, 20)]    // no stop: the end
    [InlineData(20, 4, -1, 4, 20)]
    [InlineData(20, 30, 40, 19.5, 20)]
    [InlineData(10, 0, 600, 0, 10)]           // a 10 s song
    [InlineData(600, 590, 600, 590, 600)]     // a 10 minute one
    public void A_cut_is_clamped_into_the_song(double length, double start, double stop, double s, double e)
    {
        var cut = SongRange.Of(length, start, stop);
        Assert.Equal((s, e), (cut.Start, cut.Stop));
    }
}
