/*
 * Calls SaveAsScreen.Move, ExportProgressScreen.TimeLeft and MakeCommand.Resolve directly and
 * compares their results or messages with tables of cases. The last test instead runs the make
 * command as a separate process, once per filter, and measures a picture from each video. Test
 * files go under the temporary folder in dir; xunit builds a new instance for each case and
 * Dispose deletes the folder, so one case's files cannot sway another.
 */
using System.Globalization;
using Quirelle.App.Export;
using Quirelle.Host.Desktop.Screens;
using Quirelle.Host.Tests.Export;

namespace Quirelle.Host.Tests.Window;

/// <summary>The parts of the window's Save video that need no window: Save as's move, the time left, the card's looks through make.</summary>
public sealed class SaveVideoPartsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-save-video-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Typed names resolve against the video's own folder. The extension is added only when
    /// missing, whatever its case, so "clip.MP4" stays as typed, and a missing folder is refused,
    /// not created.
    /// </summary>
    [Theory]
    [InlineData("other name", "other name.mp4", null)]
    [InlineData("sub/clip.MP4", "sub/clip.MP4", null)]
    [InlineData("missing/clip.mp4", null, "does not exist")]
    [InlineData("taken.mp4", null, "there already")]
    [InlineData("sub", null, "is a folder")]
    [InlineData("  ", null, "Type a file name")]
    public void Save_as_moves_the_video_or_says_why_not_and_never_replaces_a_file(string typed, string? becomes, string? refusal)
    {
        var video = Path.Combine(dir, "Quirelle 1.mp4");
        File.WriteAllText(video, "video");
        File.WriteAllText(Path.Combine(dir, "taken.mp4"), "someone else's");
        Directory.CreateDirectory(Path.Combine(dir, "sub"));

        var why = SaveAsScreen.Move(video, typed, out var moved);

        if (refusal != null)
        {
            Assert.Contains(refusal, why);
            // After a refusal the out value is still the old path, so a caller can go on using it.
            Assert.Equal(video, moved);
            Assert.True(File.Exists(video));
            Assert.Equal("someone else's", File.ReadAllText(Path.Combine(dir, "taken.mp4")));
            return;
        }
        Assert.Null(why);
        Assert.Equal(Path.Combine(dir, becomes!), moved);
        Assert.Equal("video", File.ReadAllText(moved));
        Assert.False(File.Exists(video));
    }

    /// <summary>
    /// The estimate is seconds × (1 − done) / done: 3 × 0.75 / 0.25 = 9 s, and 20 × 0.9 / 0.1 = 180
    /// s. The first two rows give none, one for too small a share done and the other for too short
    /// a time.
    /// </summary>
    [Theory]
    [InlineData(0.01, 5, "Working out the time left…")]
    [InlineData(0.5, 0.2, "Working out the time left…")]
    [InlineData(0.25, 3, "About 9 s left")]
    [InlineData(0.1, 20, "About 3 min 0 s left")]
    [InlineData(1.0, 30, "Almost done")]
    public void The_time_left_is_the_time_so_far_shared_over_what_is_left(double done, double seconds, string said) =>
        Assert.Equal(said, ExportProgressScreen.TimeLeft(done, TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// "mono" and "hearts" are valid looks, so the first two rows fail for the flavour alone; the
    /// last two have the right flavour and an unknown look.
    /// </summary>
    [Theory]
    [InlineData("standard", "mono", null, "--filter is a look of the Vexa card: give --flavour vexa")]
    [InlineData("standard", null, "hearts", "--overlay is a look of the Vexa card: give --flavour vexa")]
    [InlineData("vexa", "sepia", null, "--filter must be one of warm, cool, mono, rose, original")]
    [InlineData("vexa", null, "stars", "--overlay must be one of none, hearts, sparkles, frame")]
    public void The_card_looks_are_checked_before_any_work(string flavour, string? filter, string? overlay, string error)
    {
        var e = Assert.Throws<ExportException>(() => MakeCommand.Resolve(new MakeOptions(true, [], null, [], Path.Combine(dir, "out.mp4"), null, flavour, Filter: filter, Overlay: overlay)));
        Assert.Equal(error, e.Message);
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void The_card_filter_reaches_the_video()
    {
        // Without a display the test returns early and counts as passed, not as skipped.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // drawing needs a display; ./run-tests provides one
        double Colourfulness(string filter)
        {
            var file = Path.Combine(dir, filter + ".mp4");
            var r = ToolRun.Run(dir + "-data", "dotnet", Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"), "make", "--demo", "--flavour", "vexa", "--filter", filter, "--seconds", "2", "--out", file);
            Assert.True(r.Code == 0, r.Err);
            // A picture in the middle, small: the mean difference between its colour channels.
            var (code, _, _) = ToolRun.Run(dir, "ffmpeg", "-v", "error", "-y", "-i", file, "-vf", "select=eq(n\\,30),scale=90:160", "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", file + ".rgb");
            Assert.Equal(0, code);
            var px = File.ReadAllBytes(file + ".rgb");
            double sum = 0;
            // Grey pixels add nothing: (90, 90, 90) gives 0, while (200, 100, 50) gives 100 + 50 =
            // 150. Dividing by the pixel count, three bytes each, makes it a mean.
            for (var i = 0; i + 2 < px.Length; i += 3) sum += Math.Abs(px[i] - px[i + 1]) + Math.Abs(px[i + 1] - px[i + 2]);
            return sum / (px.Length / 3);
        }
        var original = Colourfulness("original");
        var mono = Colourfulness("mono");
        // The export is a pure function of its inputs: the figures are the same on every run, and only the card's photo loses its colour.
        Assert.True(mono < original, string.Create(CultureInfo.InvariantCulture, $"mono {mono:0.0} against original {original:0.0}"));
    }
}
