using System.Diagnostics;
using System.Globalization;
using Quirelle.App.Export.Split;
using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// A video made in segments by several processes is the video one pass makes: the same
/// decoded pictures and the same decoded sound (the demo theme through the module's flow,
/// cut by --seconds so the last segment is shorter than a group).
/// </summary>
public sealed class SplitExportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-split-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private (int Code, string Out, string Err) Tool(string tool, params string[] args) => ToolRun.Run(Path.Combine(dir, "data"), tool, args);

    /// <summary>One line per decoded picture or sound packet: its checksum (the timestamps left out).</summary>
    private List<string> Decoded(string file, string stream) =>
        Tool("ffmpeg", "-v", "error", "-i", file, "-map", stream, "-f", "framemd5", "-").Out
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#')).Select(l => l.Split(',')[^1].Trim()).ToList();

    private static string App => Path.Combine(AppContext.BaseDirectory, "Quirelle.dll");

    private string MakeVideo(string name, int jobs, params string[] args)
    {
        var output = Path.Combine(dir, name);
        var r = Tool("dotnet", [App, "make", "--demo", .. args, "--jobs", jobs.ToString(CultureInfo.InvariantCulture), "--out", output]);
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal(output, r.Out.Trim().Split('\n')[^1]);
        return output;
    }

    [DisplayFact]
    public void A_theme_that_beats_to_the_song_beats_alike_in_every_segment()
    {
        // NeonPulse's effects follow the song's spectrum and beats: each segment replays the flow to its first picture.
        var single = Decoded(MakeVideo("beat1.mp4", 1, "--theme", "NeonPulse", "--seconds", "4"), "0:v");
        var split = Decoded(MakeVideo("beat2.mp4", 2, "--theme", "NeonPulse", "--seconds", "4"), "0:v");
        Assert.Equal(120, single.Count);
        Assert.Equal(single, split);
    }

    [DisplayFact]
    public void Segments_made_by_three_processes_join_into_the_pictures_and_sound_of_the_single_pass()
    {
        // A 12 MP photo first (decoded at a reduced size, once, for the segments), then the demo's.
        var big = Path.Combine(dir, "data", "big.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(big)!);
        Assert.Equal(0, Tool("ffmpeg", "-v", "error", "-f", "lavfi", "-i", "testsrc2=size=4000x3000:rate=1", "-frames:v", "1", big).Code);
        var demoPhotos = Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "photos");
        string Make(int jobs) => MakeVideo($"jobs{jobs}.mp4", jobs, "--seconds", "6.5", "--photos", big, demoPhotos);
        var single = Make(1);
        var split = Make(3);

        var pictures = Decoded(single, "0:v");
        Assert.Equal(195, pictures.Count); // 6.5 s at 30 pictures a second: groups of 90, 90 and 15
        Assert.True(pictures.Distinct().Count() > 100, "the pictures should move");
        Assert.Equal(pictures, Decoded(split, "0:v"));
        var sound = Decoded(single, "0:a");
        Assert.NotEmpty(sound);
        Assert.Equal(sound, Decoded(split, "0:a"));

        var streams = Tool("ffprobe", "-v", "error", "-show_entries", "stream=codec_name,width,height,pix_fmt,r_frame_rate", "-of", "csv=p=0", split).Out;
        Assert.Contains("h264,720,1280,yuv420p,30/1", streams);
        Assert.Contains("aac", streams);
        // Only the videos are left in the folder (and the data folder); the segments, the sound and the work folders went.
        Assert.Equal(["jobs1.mp4", "jobs3.mp4"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Equal([Path.Combine(dir, "data")], Directory.GetDirectories(dir));
        Assert.Empty(Directory.GetFiles(Engine.Recording.RecordingFiles.LedgerFolder(Path.Combine(dir, "data"))));
        // Every process played the catalogue's one bundle of the theme: the bundle cache holds one copy, not one an export or process.
        Assert.Single(Directory.GetDirectories(Path.Combine(dir, "data", "bundles")));
    }

    [DisplayFact]
    public void A_song_far_longer_than_the_theme_shares_the_drawing_among_the_processes_and_keeps_the_single_pass_pictures()
    {
        // 30 s of song, ten groups of 3 s, under the demo theme with one photo, which ends the video after about 7 s.
        var song = Path.Combine(dir, "long.wav");
        Assert.Equal(0, Tool("ffmpeg", "-v", "error", "-f", "lavfi", "-i", "sine=frequency=330:beep_factor=4:duration=30", "-ac", "2", song).Code);
        var photo = Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "photos", "photo1.jpg");
        var single = MakeVideo("jobs1.mp4", 1, "--photos", photo, "--song", song);
        // Twelve processes asked for (as many as the machine allows): the first wave and the scout start, the rest wait for the video's length.
        var split = MakeVideo("jobs12.mp4", 12, "--photos", photo, "--song", song);
        var pictures = Decoded(single, "0:v");
        Assert.InRange(pictures.Count, 91, 269); // the theme's length, not the song's: it ends in the song's second or third group
        Assert.Equal(pictures, Decoded(split, "0:v"));
        Assert.Equal(Decoded(single, "0:a"), Decoded(split, "0:a"));

        // The first of three processes, as the export starts it: the song's 10 groups dealt out, it gets 0, 3, 6 and 9, the last three after the theme's end.
        var groups = SegmentPlan.Groups(30 * 30, 90);
        var stripe = SegmentPlan.Stripes(groups.Count, 3)[0];
        var files = stripe.Select(g => Path.Combine(dir, $"group{g}.mp4")).ToList();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[App, "make", "--demo", "--photos", photo, "--song", song, "--recorder=screen", $"--segment={Segment.Format(stripe.Select(g => groups[g]))}", .. files.Select(f => $"--segment-file={f}")])
            psi.ArgumentList.Add(a);
        psi.Environment["QUIRELLE_DATA_DIR"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!; // its standard input stays open: the segment ends when it closes
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, stderr.Result);
        Assert.Equal([$"end {pictures.Count}", "done"], lines[^2..]);
        var drawn = lines.Where(l => l.StartsWith("frames ", StringComparison.Ordinal)).Select(l => int.Parse(l[7..], CultureInfo.InvariantCulture)).Last();
        var used = (pictures.Count + 89) / 90;
        Assert.InRange(drawn, 1, (used + 2) / 3 * 90); // its share of the groups the video has, not the song's
        // Its groups before the end each became a file of their own that decodes to those very pictures.
        var before = stripe.Where(g => groups[g].First < pictures.Count).ToList();
        Assert.Equal(files.Take(before.Count), files.Where(File.Exists));
        Assert.Equal(pictures.Skip(groups[before[^1]].First).Take(90), Decoded(files[before.Count - 1], "0:v"));
        Assert.Equal(drawn, Enumerable.Range(0, before.Count).Sum(i => Decoded(files[i], "0:v").Count));
    }

    [DisplayFact]
    public void Captions_first_shown_in_frames_a_process_replays_without_drawing_come_out_as_in_the_single_pass()
    {
        // The demo's captions change from page to page. The first of three processes replays groups 1-2
        // and 4-5 without drawing: the glyphs first shown there must still enter the glyph atlas in
        // drawing order, or the later groups' letters sample the atlas at other places.
        var song = Path.Combine(dir, "tone.wav");
        Assert.Equal(0, Tool("ffmpeg", "-v", "error", "-f", "lavfi", "-i", "sine=frequency=330:duration=22", "-ac", "2", song).Code);
        var single = MakeVideo("captions1.mp4", 1, "--song", song);
        var split = MakeVideo("captions3.mp4", 3, "--song", song);
        Assert.Equal(Decoded(single, "0:v"), Decoded(split, "0:v"));
    }

    [DisplayTheory]
    [InlineData("standard", "PulsePad")] // its pad waveform follows the song
    [InlineData("vexa", "Birthday")]
    public void A_theme_recorded_by_the_frame_capture_splits_into_the_pictures_and_sound_of_the_single_pass(string flavour, string theme)
    {
        string Make(int jobs) => MakeVideo($"{flavour}-jobs{jobs}.mp4", jobs, "--flavour", flavour, "--theme", theme, "--recorder", "capture", "--seconds", "4");
        var single = Make(1);
        var split = Make(2);
        var pictures = Decoded(single, "0:v");
        Assert.Equal(120, pictures.Count); // 4 s: groups of 90 and 30, one a process
        Assert.True(pictures.Distinct().Count() > 60, "the pictures should move");
        Assert.Equal(pictures, Decoded(split, "0:v"));
        var sound = Decoded(single, "0:a");
        Assert.NotEmpty(sound);
        Assert.Equal(sound, Decoded(split, "0:a"));
        // What the capture handed over was drawn: a picture of the middle of the video is not black.
        var info = Tool("ffmpeg", "-v", "info", "-ss", "2", "-i", split, "-frames:v", "1", "-vf", "showinfo", "-f", "null", "-").Err;
        var mean = System.Text.RegularExpressions.Regex.Match(info, @"mean:\[(\d+)");
        Assert.True(mean.Success && int.Parse(mean.Groups[1].Value, CultureInfo.InvariantCulture) > 20, info);
        Assert.Contains("h264,720,1280,yuv420p,30/1", Tool("ffprobe", "-v", "error", "-show_entries", "stream=codec_name,width,height,pix_fmt,r_frame_rate", "-of", "csv=p=0", split).Out);
        // No silent capture, merge or work folder is left beside the videos.
        Assert.Equal([$"{flavour}-jobs1.mp4", $"{flavour}-jobs2.mp4"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles(Engine.Recording.RecordingFiles.LedgerFolder(Path.Combine(dir, "data"))));
    }

    [Theory]
    [InlineData(720, 8, 90, new[] { 90, 90, 90, 90, 90, 90, 90, 90 }, new[] { "0", "1", "2", "3", "4", "5", "6", "7" })]
    [InlineData(195, 3, 90, new[] { 90, 90, 15 }, new[] { "0", "1", "2" })]
    [InlineData(720, 3, 90, new[] { 90, 90, 90, 90, 90, 90, 90, 90 }, new[] { "0 3 6", "1 4 7", "2 5" })] // dealt out in turn
    [InlineData(100, 8, 90, new[] { 90, 10 }, new[] { "0", "1" })] // no more processes than groups
    [InlineData(50, 4, 90, new[] { 50 }, new[] { "0" })]
    public void A_video_is_cut_into_groups_dealt_out_in_turn(int frames, int jobs, int group, int[] counts, string[] stripes)
    {
        var groups = SegmentPlan.Groups(frames, group);
        Assert.Equal(counts, groups.Select(s => s.Count));
        Assert.All(groups, s => Assert.Equal(0, s.First % group));
        Assert.Equal(frames, groups.Sum(s => s.Count));
        Assert.Equal(stripes, SegmentPlan.Stripes(groups.Count, jobs).Select(s => string.Join(' ', s)));
    }

    [Theory]
    [InlineData(20, 12, 566, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 12 }, new int[0])]           // a theme that ends the video in its 7th group: no process for the groups past it
    [InlineData(20, 12, 1400, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 12 }, new[] { 8, 9, 10, 11 })]  // one that runs long: each waiting process once the video passes its first group
    [InlineData(20, 9, 566, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, new int[0])]             // few enough to start them all at once
    public void Many_processes_start_in_waves_behind_a_scout_of_the_cuts_last_group(int groups, int jobs, int videoFrames, int[] first, int[] later)
    {
        var cut = SegmentPlan.Groups(groups * 90, 90);
        var waves = new SegmentWaves(cut, SegmentPlan.Stripes(cut.Count, jobs));
        Assert.Equal(first, waves.First);
        Assert.Equal(cut.Count, waves.Stripes.Sum(s => s.Count)); // every group has one process
        if (jobs > SegmentWaves.FirstWave + 1) Assert.Equal([groups - 1], waves.Stripes[waves.First[^1]]);
        var started = new List<int>();
        for (var past = 90; past < videoFrames; past += 90) started.AddRange(waves.Reached(past, ended: false));
        started.AddRange(waves.Reached(videoFrames, ended: true));
        Assert.Equal(later, started);
        Assert.False(waves.Waiting);
        Assert.All(started, p => Assert.True(cut[waves.Stripes[p][0]].First < videoFrames));
    }

    [Theory]
    [InlineData("0:90,270:90,540:27", true)]
    [InlineData("0:90", true)]
    [InlineData("0:90,60:90", false)] // overlapping
    [InlineData("90:90,0:90", false)] // out of order
    [InlineData("0:90,", false)]
    [InlineData("", false)]
    [InlineData("0:0", false)]
    public void A_process_s_groups_read_back_as_written(string text, bool valid)
    {
        Assert.Equal(valid, Segment.TryParseList(text, out var groups));
        if (valid) Assert.Equal(text, Segment.Format(groups));
    }
}
