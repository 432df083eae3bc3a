/*
 * Writes a WAV of evenly spaced clicks, plays it to a theme through StarterThemeRig and notes the
 * song's time whenever the driver's totalImage changes. Each noted time is then measured against
 * the nearest click, and the tempo BeatCut found against the one the track was made at. The track
 * and the measurement share FirstClick, so they agree on where the beat begins. The rig goes at
 * the end of the try block, before the folder holding its song is deleted.
 */
using Quirelle.Module.BeatSync;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;
using Quirelle.Module.Tests.Theme;

namespace Quirelle.Module.Tests.BeatSync;

/// <summary>A theme that cuts to the beat, played to click tracks: its pages turn on the clicks, whatever the tempo.</summary>
public class BeatCutTests
{
    private const double FirstClick = 0.25;

    /// <summary>A 16-bit mono WAV of short clicks at <paramref name="bpm"/>, the first at 0.25 s.</summary>
    private static string ClickTrack(string dir, int bpm, double seconds = 32)
    {
        const int rate = 44100;
        var samples = new short[(int)(seconds * rate)];
        // At 120 bpm the clicks start at 0.25, 0.75, 1.25 s and so on, each 441 samples (10 ms) of
        // a fading 1 kHz tone.
        for (var t = FirstClick; t < seconds; t += 60.0 / bpm)
            for (var i = 0; i < rate / 100; i++)
            {
                var at = (int)(t * rate) + i;
                if (at < samples.Length) samples[at] = (short)(20000 * Math.Sin(2 * Math.PI * 1000 * i / rate) * Math.Exp(-i / 80.0));
            }
        var path = Path.Combine(dir, $"click-{bpm}.wav");
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return path;
    }

    [Theory]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(150)]
    public void Each_page_of_a_beat_cut_theme_turns_within_a_frame_of_a_click(int bpm)
    {
        var dir = Directory.CreateTempSubdirectory("quirelle-beat-cut-").FullName;
        try
        {
            var photos = Enumerable.Range(1, 4).Select(Editor.EditorFixture.Photo).ToList();
            using var rig = new StarterThemeRig("Confetti", "1", 0, songFile: ClickTrack(dir, bpm), photoFiles: [.. photos, .. photos]);
            var driver = rig.Theme.GetComponent<Anim_event>()!;
            var song = StackManager.Instance!.audioSource!;
            var turns = new List<double>();
            // The count shown at the start is no turn; only changes from it are noted.
            var seen = driver.totalImage;
            for (var i = 0; i < 60 * 20 && turns.Count < 6; i++)
            {
                rig.T.Runtime.Step();
                if (driver.totalImage != seen) { seen = driver.totalImage; turns.Add(song.Time); }
            }
            Assert.True(turns.Count >= 5, $"only {turns.Count} page turns");
            var period = 60.0 / bpm;
            foreach (var t in turns)
            {
                // The signed distance to the nearest click: at 120 bpm a turn at 1.26 s is 2.02
                // periods after the first click, rounds to 2, and is 0.01 s late, inside the
                // 0.0187 s allowed.
                var off = t - FirstClick - Math.Round((t - FirstClick) / period) * period;
                Assert.True(Math.Abs(off) <= 1 / 60.0 + 0.002, $"a page turned at {t:0.000} s, {off * 1000:0} ms from a click ({string.Join(", ", turns.Select(x => x.ToString("0.000")))})");
            }
            Assert.InRange(rig.Theme.GetComponent<BeatCut>()!.Grid!.Tempo, bpm - 0.5, bpm + 0.5);
        }
        finally { Directory.Delete(dir, true); }
    }
}
