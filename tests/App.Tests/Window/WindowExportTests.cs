using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Quirelle.Host.Tests.Export;
using Xunit.Abstractions;

namespace Quirelle.Host.Tests.Window;

/// <summary>
/// *Save video* in the real window, driven as a person drives it (real clicks and keys on a
/// virtual display): the progress screen, the finished video in the user's video folder and
/// equal, picture for picture, to what <c>quirelle make</c> makes from the same inputs; cancel
/// (button and Escape) leaving no file; a failure said on the screen with the window still live;
/// a theme started from a catalogue cell's preview exported without a hang or a hidden recording.
/// </summary>
[Collection("real window")]
public sealed class WindowExportTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(4);
    private static readonly Vector3 Pink = new(237, 84, 115);   // the export screen's bar, the finished screen's Home
    private static readonly Vector3 Violet = new(92, 77, 158);  // the home screen's Vexa card, the export screen's Cancel

    private const string Home = "resources/host/HomeScreen.json";
    private const string ExportScreen = "resources/host/ExportScreen.json";
    private const string Finished = "resources/host/PreviewScreen.json";
    private const string VexaEditor = "scenes/MainMenuVexa.json";

    private readonly string root = Directory.CreateTempSubdirectory("quirelle-window-export-").FullName;

    [Fact]
    public void The_Vexa_card_saves_with_progress_into_the_video_folder_as_make_makes_it_and_opens_its_folder_and_saves_as()
    {
        var opened = Path.Combine(root, "opened.txt");
        using var w = Start(FakeFileManager(opened));
        w.UntilColour(Home, "HomeScreen/Vexa", Violet, Long, "the home screen did not show");
        w.Click(Home, "HomeScreen/Vexa");
        w.UntilWords("export", Long);
        var clicked = Stopwatch.StartNew();
        w.Click(VexaEditor, "Canvas/ButtonPanel/Export");

        w.UntilColour(ExportScreen, "ExportScreen/Buttons/Cancel", Violet, Long, "the export screen did not show");
        Assert.Contains("saving your video", w.Words());
        // The bar fills from the left as the work goes on, with the share done and the time left beside it.
        w.UntilColour(ExportScreen, "ExportScreen/Bar", Pink, Long, "the export screen's bar did not fill");
        var words = w.Words();
        // An export quicker than reading the screen is already made by then, and says so; the
        // time-left wording itself is covered by the progress screen's own tests.
        if (!words.Contains("your video is made"))
        {
            Assert.Matches(@"\d+\s*%", words);
            Assert.Contains("left", words);
        }
        w.UntilColour(Finished, "PreviewScreen/Buttons/Home", Pink, Long, "the finished video's screen did not show");
        var windowSeconds = clicked.Elapsed.TotalSeconds;
        Assert.Contains("your video is ready", w.Words());

        // Only the finished video is in the user's video folder: no hidden work file beside it.
        var video = Assert.Single(Directory.GetFiles(w.VideoFolder, "*", SearchOption.AllDirectories));
        Assert.EndsWith(".mp4", video);

        // The command line, given the same inputs as a user types them, makes the same pictures and sound.
        var made = Path.Combine(root, "make.mp4");
        var wall = Stopwatch.StartNew();
        var (code, _, errors) = ToolRun.Run(Path.Combine(root, "make-data"), Path.Combine(ExportProcess.RepositoryRoot, "quirelle"), "make",
            "--flavour", "vexa", "--theme", "Birthday", "--photos", Demo("photos/photo1.jpg"), "--song", Demo("songs/demo-song.mp3"), "--keep-texts", "--out", made);
        Assert.True(code == 0, errors);
        output.WriteLine($"window: {windowSeconds:0.0} s from the click to the finished screen ({w.Log.LastOrDefault(l => l.Contains("Window export: speed")) ?? "no speed line"}); make: {wall.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal(FrameDigests(made, "v"), FrameDigests(video, "v"));
        Assert.Equal(FrameDigests(made, "a"), FrameDigests(video, "a"));

        w.Click(Finished, "PreviewScreen/Buttons/OpenFolder");
        w.Until(() => File.Exists(opened) && File.ReadAllText(opened).Trim() == w.VideoFolder, TimeSpan.FromSeconds(30), "Open folder did not show the video folder");

        w.Click(Finished, "PreviewScreen/Buttons/SaveAs");
        w.UntilWords("save as", TimeSpan.FromSeconds(30));
        w.Key("End");
        for (var i = 0; i < video.Length; i++) w.Key("BackSpace");
        var other = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
        w.Type(Path.Combine(other, "Birthday card"));
        w.Key("Return");
        var moved = Path.Combine(other, "Birthday card.mp4");
        w.Until(() => File.Exists(moved) && !File.Exists(video), TimeSpan.FromSeconds(30), "Save as did not move the video");
        w.UntilColour(Finished, "PreviewScreen/Buttons/Home", Pink, TimeSpan.FromSeconds(30), "the finished screen did not come back after Save as");
        Assert.Contains("birthday card", w.Words());
    }

    [Fact]
    public void Cancel_by_button_and_by_Escape_leaves_no_file_and_returns_to_the_editor()
    {
        using var w = Start();
        w.UntilColour(Home, "HomeScreen/MakeVideo", Pink, Long, "the home screen did not show");
        w.Key("Return");
        // "Make a video" asks for the photos first; Enter takes the demo photos.
        w.Until(() => w.Words() is var seen && (seen.Contains("export") || seen.Contains("choose")), Long, "neither the photo screen nor the editor showed");
        if (!w.Words().Contains("export")) w.Key("Return");
        w.UntilWords("export", Long);
        foreach (var byEscape in new[] { true, false })
        {
            w.Click("scenes/MainMenu.json", "Canvas/ButtonPanel/Export");
            w.UntilWords("save your video", TimeSpan.FromSeconds(60));
            w.Click("resources/PopupAskSave.json", "PopupAskSave/Content/Save");
            w.UntilColour(ExportScreen, "ExportScreen/Buttons/Cancel", Violet, Long, "the export screen did not show");
            // The work has begun (the command line runs) when the cancel comes: the demo's export takes only seconds.
            Assert.Contains(w.Log, l => l.Contains("Window export: make "));
            if (byEscape) w.Key("Escape");
            else w.Click(ExportScreen, "ExportScreen/Buttons/Cancel");
            w.Until(() => Vector3.Distance(w.ColourAt(ExportScreen, "ExportScreen/Buttons/Cancel"), Violet) > 40, TimeSpan.FromSeconds(60), "the export screen stayed after the cancel");
            w.Until(() => !MakeRunning(w.DataDir), TimeSpan.FromSeconds(60), "the export's processes ran on after the cancel");
            var left = Directory.GetFileSystemEntries(w.VideoFolder, "*", SearchOption.AllDirectories);
            Assert.True(left.Length == 0, "left after the cancel: " + string.Join(", ", left.Select(Path.GetFileName)));
            // Back in the editor as it was, live: its save dialog is there again, and Escape closes it.
            w.UntilWords("save your video", TimeSpan.FromSeconds(60));
            w.Key("Escape");
            w.Until(() => !w.Words().Contains("save your video"), TimeSpan.FromSeconds(60), "the editor's dialog did not close");
        }
        Assert.True(w.IsRunning);
        Assert.DoesNotContain(w.Log, l => l.Contains("the video is made"));
    }

    [Fact]
    public void A_failed_export_says_why_on_the_screen_and_Escape_returns_to_a_live_editor()
    {
        // The video folder setting names a folder inside a file: it cannot be made.
        var blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var w = Start(preferences: new Dictionary<string, string> { ["DesktopHost.VideoFolder"] = Path.Combine(blocker, "videos") });
        w.UntilColour(Home, "HomeScreen/Vexa", Violet, Long, "the home screen did not show");
        w.Click(Home, "HomeScreen/Vexa");
        w.UntilWords("export", Long);
        for (var round = 0; round < 2; round++)
        {
            w.Click(VexaEditor, "Canvas/ButtonPanel/Export");
            w.UntilWords("could not be made", TimeSpan.FromSeconds(60));
            Assert.Contains("video folder", w.Words());
            w.Key("Escape");
            w.UntilWords("export", TimeSpan.FromSeconds(60));
        }
        Assert.True(w.IsRunning);
    }

    [Fact]
    public void A_theme_started_from_its_catalogue_preview_exports_its_own_video_without_a_hidden_recording()
    {
        using var w = Start();
        w.UntilColour(Home, "HomeScreen/Catalogue", new Vector3(46, 115, 102), Long, "the home screen did not show");
        w.Click(Home, "HomeScreen/Catalogue");
        // The first cell of the first tab is the anniversary card; its preview plays to its end.
        w.ClickControl("Preview1/Buttons/See", Long);
        w.UntilWords("that was your video", Long);
        w.Click("resources/PopupAskPreview.json", "PopupAskPreview/Content/buttonsbg/Export");
        w.UntilColour(Finished, "PreviewScreen/Buttons/Home", Pink, Long, "the finished video's screen did not show");
        var made = w.Log.Single(l => l.Contains("Window export: make "));
        Assert.Contains("--theme=BlushCard", made);
        var video = Assert.Single(Directory.GetFiles(w.VideoFolder));
        // Nothing records on behind the finished screen.
        var videos = AllVideos(w).ToDictionary(f => f, f => new FileInfo(f).Length);
        Thread.Sleep(3000);
        Assert.Equal(videos, AllVideos(w).ToDictionary(f => f, f => new FileInfo(f).Length));
        Assert.Equal([video], videos.Keys);
        Assert.InRange(FrameDigests(video, "v").Count, 30 * 10, 30 * 30);
    }

    private RealWindow Start(IReadOnlyDictionary<string, string>? environment = null, IReadOnlyDictionary<string, string>? preferences = null)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // Consent was given on an earlier start: these journeys begin at the home screen.
        var stored = new Dictionary<string, string>(preferences ?? new Dictionary<string, string>()) { ["DesktopHost.Consent"] = "1" };
        File.WriteAllText(Path.Combine(data, "preferences.json"), JsonSerializer.Serialize(stored));
        return new RealWindow(root, environment);
    }

    /// <summary>A stand-in for the desktop's xdg-open, first in the PATH, that notes the folder it was asked to show.</summary>
    private Dictionary<string, string> FakeFileManager(string note)
    {
        var bin = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;
        var script = Path.Combine(bin, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$1\" > '{note}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new() { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
    }

    private IEnumerable<string> AllVideos(RealWindow w) =>
        new[] { w.DataDir, w.Home }.SelectMany(d => Directory.GetFiles(d, "*", SearchOption.AllDirectories))
            .Where(f => f.EndsWith(".mp4", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains(".mp4.", StringComparison.Ordinal));

    private static string Demo(string file) => Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", file);

    /// <summary>The MD5 of each decoded picture (or sound packet) of a stream, in order.</summary>
    private static List<string> FrameDigests(string file, string stream)
    {
        var (code, text, errors) = ToolRun.Run(Path.GetTempPath(), "ffmpeg", "-v", "error", "-i", file, "-map", $"0:{stream}:0", "-f", "framemd5", "-");
        Assert.True(code == 0, errors);
        return text.Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(',').Last().Trim()).ToList();
    }

    /// <summary>Whether a process of this window's export (the window's make, its segments) still runs: they carry its data folder.</summary>
    private static bool MakeRunning(string dataDir)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            try
            {
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                // The window's own tools (a video's decoder) carry the data folder too: only the export's processes count.
                if (!cmd.Contains(" make ", StringComparison.Ordinal)) continue;
                if (File.ReadAllText(Path.Combine(dir, "environ")).Contains("QUIRELLE_DATA_DIR=" + dataDir + "\0", StringComparison.Ordinal)) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return false;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
