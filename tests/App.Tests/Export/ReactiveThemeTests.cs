using Quirelle.App.Export;
using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// The audio-reactive themes move with the song in the video: exported with a song of clear
/// beats, their pictures change from one to the next far more than with silence, and the
/// change follows the song's level; with silence the reactive parts rest (what moves then is
/// what moves without sound: turning rings, a circling camera).
/// </summary>
[Collection(nameof(EditorParity))]
public sealed class ReactiveThemeTests(EditorParity runs)
{
    private const int Rate = 48000;
    private const int W = 90, H = 160;

    /// <summary>A WAV of <paramref name="seconds"/>: a low thump twice a second (120 a minute), or silence.</summary>
    private static string Song(string folder, bool beats, double seconds = EditorParity.Seconds)
    {
        var path = Path.Combine(folder, beats ? "beats.wav" : "silence.wav");
        if (File.Exists(path)) return path;
        var n = (int)(seconds * Rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(n * 2);
        for (var i = 0; i < n; i++) w.Write((short)(beats ? Level(i / (double)Rate) * Math.Sin(2 * Math.PI * 80 * i / Rate) * 30000 : 0));
        return path;
    }

    // Each beat sounds for 0.15 s and fades; the rest of the half second is quiet.
    private static double Level(double t)
    {
        if (t < 0) return 0;
        var into = t % 0.5;
        return into < 0.15 ? 1 - into / 0.15 : 0;
    }

    /// <summary>Mean absolute change of grey level from each picture to the next.</summary>
    private static double[] Motion(string video)
    {
        var pictures = EditorAndExport.AllPicturesGrey(video, W, H);
        var motion = new double[pictures.Count];
        for (var k = 1; k < pictures.Count; k++)
        {
            double sum = 0;
            for (var i = 0; i < W * H; i++) sum += Math.Abs(pictures[k][i] - pictures[k - 1][i]);
            motion[k] = sum / (W * H);
        }
        return motion;
    }

    private static double Correlation(double[] a, double[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        double ma = a.Take(n).Average(), mb = b.Take(n).Average(), ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }

    [DisplayTheory]
    [InlineData("PulsePad")]
    [InlineData("NeonStrings")]
    [InlineData("OrbitSphere")]
    [InlineData("NeonPulse")]
    [InlineData("Slideshow")]
    public void A_reactive_theme_moves_with_the_beats_and_rests_in_silence(string theme)
    {
        var beats = Motion(runs.Get(Flavour.Standard, theme, Song(runs.Folder, true)).Run.Video);
        var silence = Motion(runs.Get(Flavour.Standard, theme, Song(runs.Folder, false)).Run.Video);
        // The first second holds the themes' intros, which move without sound.
        var from = 30;
        var reactive = beats.Skip(from).Zip(silence.Skip(from), (m, s) => Math.Max(0, m - s)).ToArray();
        // Beat effects ease toward the beat and drift back over a few tenths: the motion may follow the level that late.
        var follows = Enumerable.Range(0, 10).Max(lag => Correlation(reactive, Enumerable.Range(from, reactive.Length).Select(k => Level((k - lag) / 30.0)).ToArray()));
        var inBeats = beats.Skip(from).Average();
        var inSilence = silence.Skip(from).Average();
        File.AppendAllText(Path.Combine(Path.GetTempPath(), "quirelle-reactive.txt"),
            $"{theme} beats {inBeats:0.00} silence {inSilence:0.00} corr {follows:0.00}\n");
        Assert.True(inBeats > 1.5 * inSilence + 0.1, $"{theme}: the pictures change by {inBeats:0.00} grey levels with the beats, {inSilence:0.00} in silence");
        Assert.True(follows > 0.2, $"{theme}: the motion does not follow the beats (correlation {follows:0.00})");
    }
}
