/*
 * Checks the suggested cut on WAV files made on the spot, whose loud part is known. Song writes
 * the file into the runtime's data folder, and Suggest takes its path with the wanted length in
 * seconds and returns a start and a stop.
 */
using Quirelle.Host.Desktop;

namespace Quirelle.Host.Tests.Desktop;

public class SongSuggestionTests
{
    // A mono 16-bit WAV: quiet hiss, then a loud stretch from `loudFrom` to `loudTo` seconds.
    private static string Song(TestRuntime t, double seconds, double loudFrom, double loudTo)
    {
        const int rate = 22050;
        var frames = (int)(seconds * rate);
        // The fixed seed gives the same hiss on each run.
        var random = new Random(7);
        var path = Path.Combine(t.DataDir, "song.wav");
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVEfmt "u8);
        // The casts set the field width: without them each value would take four bytes and break
        // the header.
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (var i = 0; i < frames; i++)
        {
            var time = (double)i / rate;
            var loud = time >= loudFrom && time < loudTo;
            // Loud samples peak at 0.6 + 0.1 = 0.7, so the conversion to short cannot overflow.
            var v = loud ? 0.6 * Math.Sin(2 * Math.PI * 110 * time) + 0.2 * (random.NextDouble() - 0.5) : 0.01 * (random.NextDouble() - 0.5);
            w.Write((short)(v * short.MaxValue));
        }
        return path;
    }

    [Fact]
    public void The_suggested_cut_is_the_loudest_stretch_starting_where_it_begins()
    {
        using var t = new TestRuntime();
        var (start, stop) = SongSuggestion.Suggest(Song(t, 20, 7.3, 13), 4);
        // The loud part lasts 5.7 seconds, longer than the 4 asked for, so the cut must begin at
        // its start, 7.3.
        Assert.InRange(start, 7.2, 7.4);
        Assert.Equal(4, stop - start, 2);
    }

    [Fact]
    public void A_song_no_longer_than_the_theme_is_taken_whole()
    {
        using var t = new TestRuntime();
        var (start, stop) = SongSuggestion.Suggest(Song(t, 3, 1, 2), 4);
        Assert.Equal(0, start);
        Assert.Equal(3, stop, 2);
    }
}
