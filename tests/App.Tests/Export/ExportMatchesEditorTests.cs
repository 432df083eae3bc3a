using System.Collections.Concurrent;
using System.Diagnostics;
using Quirelle.App.Export;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// The export is the preview: every theme of the catalogue and every built-in Vexa theme,
/// played in the editor and exported with the same photos, texts and song, gives the editor's
/// pictures in the video within what the encoder loses. The threshold is measured, not guessed:
/// the editor's own picture coded alone with the recorder's settings (x264, constant quantizer
/// 21, 4:2:0) and decoded loses R dB; the video's picture at the same theme time must be within
/// 3 dB of R (the video codes most pictures from their neighbours, which loses a little more;
/// a picture a step early or late, a frozen visualizer or a missing text loses 6 to 25 dB).
/// Themes of thin bright lines lose most (R 29 to 34 dB), photo themes least (R 35 to 40 dB).
/// Compared is the theme's area: the Vexa recording's watermark, which the editor does not
/// show, is left out; the editor's panels and pickers are put away before its pictures are kept.
/// </summary>
[Collection(nameof(EditorParity))]
public sealed class ExportMatchesEditorTests(EditorParity runs)
{
    public static TheoryData<string, string> Themes()
    {
        var data = new TheoryData<string, string>();
        foreach (var t in ThemeChoice.Names(Flavour.Standard)) data.Add(nameof(Flavour.Standard), t);
        foreach (var t in ThemeChoice.Names(Flavour.Vexa)) data.Add(nameof(Flavour.Vexa), t);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Themes))]
    public void The_videos_pictures_are_the_editors_within_the_encoders_loss(string flavour, string theme)
    {
        var run = runs.Music(Enum.Parse<Flavour>(flavour), theme);
        var video = run.Run.VideoPictures(EditorParity.Pictures);
        var reference = EditorParity.CodedAlone(run);
        var area = EditorParity.ThemeArea(Enum.Parse<Flavour>(flavour));
        foreach (var n in EditorParity.Pictures)
        {
            var psnr = EditorAndExport.Psnr(run.Run.EditorPictures[n], video[n], run.Run.Width, area);
            var own = EditorAndExport.Psnr(run.Run.EditorPictures[n], reference[n], run.Run.Width, area);
            EditorParity.Measured[(flavour, theme, n)] = psnr;
            Assert.True(psnr >= own - 3, $"{theme} at {n / 30.0:0.##} s: {psnr:0.0} dB against the editor, where coding alone loses {own:0.0} dB");
        }
    }

    /// <summary>
    /// The frame capture's video compared with the editor is the one make gives: the same inputs
    /// made by make, in segments, decode to the very pictures of that single pass (the host's
    /// capture codes as the segments do).
    /// </summary>
    [DisplayTheory]
    [InlineData("PulsePad")]
    public void Make_in_segments_gives_the_pictures_of_the_video_compared(string theme)
    {
        var run = runs.Music(Flavour.Standard, theme);
        var output = Path.Combine(runs.Folder, $"make-{theme}.mp4");
        var r = ToolRun.Run(Path.Combine(runs.Folder, "data"), "dotnet", Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"), "make",
            "--theme", theme, "--photos", Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "photos"), "--song", EditorAndExport.DemoSong,
            "--seconds", EditorAndExport.Invariant(EditorParity.Seconds), "--jobs", "2", "--out", output);
        Assert.True(r.Code == 0, r.Err);
        var single = PictureSums(run.Run.Video);
        Assert.Equal(135, single.Count);
        Assert.Equal(single, PictureSums(output));
    }

    /// <summary>One checksum a decoded picture.</summary>
    private List<string> PictureSums(string video) =>
        ToolRun.Run(runs.Folder, "ffmpeg", "-v", "error", "-i", video, "-map", "0:v", "-f", "framemd5", "-").Out
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#')).Select(l => l.Split(',')[^1].Trim()).ToList();
}

/// <summary>The runs the parity checks share: one editor-and-export run per theme and song.</summary>
public sealed class EditorParity : IDisposable
{
    /// <summary>Theme pictures compared: 1 s, a third, two thirds and the last second of 4.5 s.</summary>
    public static readonly int[] Pictures = [30, 45, 90, 120];
    public const double Seconds = 4.5;

    public readonly string Folder = Directory.CreateTempSubdirectory("quirelle-parity-").FullName;
    private readonly ConcurrentDictionary<string, Lazy<ThemeRun>> runs = new();
    public static readonly ConcurrentDictionary<(string, string, int), double> Measured = new();

    public sealed record ThemeRun(EditorAndExport Run);

    public ThemeRun Music(Flavour flavour, string theme) => Get(flavour, theme, EditorAndExport.DemoSong);

    public ThemeRun Get(Flavour flavour, string theme, string song, IReadOnlyList<string>? texts = null) =>
        runs.GetOrAdd($"{flavour}/{theme}/{song}/{string.Join('|', texts ?? [])}", _ => new Lazy<ThemeRun>(() =>
        {
            // Whichever recorder takes them, the video's picture n is the theme's picture n.
            return new ThemeRun(EditorAndExport.Make(flavour, theme, song, Seconds, Pictures, Folder, texts));
        })).Value;

    /// <summary>Everything but the Vexa recording's watermark (bottom right, 300 × 56 points, 24 from the edges).</summary>
    public static Func<int, int, bool> ThemeArea(Flavour flavour) => flavour == Flavour.Vexa
        ? (x, y) => !(x >= 390 && x < 702 && y >= 1194 && y < 1262)
        : (_, _) => true;

    /// <summary>The editor's pictures, each coded alone with the recorder's settings and decoded.</summary>
    public static Dictionary<int, byte[]> CodedAlone(ThemeRun run)
    {
        var result = new Dictionary<int, byte[]>();
        foreach (var (n, rgb) in run.Run.EditorPictures)
        {
            var raw = Path.GetTempFileName();
            var coded = raw + ".mp4";
            try
            {
                File.WriteAllBytes(raw, rgb);
                var args = new List<string> { "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", $"{run.Run.Width}x{run.Run.Height}", "-i", raw };
                args.AddRange(new RecorderSettings().VideoEncoderArguments());
                args.Add(coded);
                var r = ToolRun.Run(Path.GetTempPath(), "ffmpeg", [.. args]);
                Assert.True(r.Code == 0, r.Err);
                result[n] = EditorAndExport.Decode(coded, run.Run.Width, run.Run.Height, [0])[0];
            }
            finally
            {
                File.Delete(raw);
                File.Delete(coded);
            }
        }
        return result;
    }

    public void Dispose()
    {
        // The measured figures, for the README's table.
        if (!Measured.IsEmpty)
            File.WriteAllLines(Path.Combine(Path.GetTempPath(), "quirelle-parity-psnr.txt"),
                Measured.GroupBy(m => (m.Key.Item1, m.Key.Item2)).OrderBy(g => g.Key)
                    .Select(g => $"{g.Key.Item1} {g.Key.Item2} min {g.Min(m => m.Value):0.0} dB"));
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

[CollectionDefinition(nameof(EditorParity))]
public sealed class EditorParityCollection : ICollectionFixture<EditorParity>;
