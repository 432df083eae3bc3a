/*
 * Runs the built program's make verb as a child process and judges it from outside: by its exit
 * code, its output and error lines, and the files it leaves. Photos, songs and broken inputs are
 * built in a folder that belongs to one test case, mostly by ffmpeg, and finished videos are
 * measured with ffprobe. The program's data folder lies beside that folder, so a test can list the
 * folder and see just its own inputs and what the export wrote. Fixtures therefore have to be made
 * before a listing is taken or the program is started.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quirelle.Engine.Tests;
using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// The export verb end to end, in its own process (it draws through a window of its own):
/// photos and a song become an MP4; bad input gives an error line and leaves no file.
/// </summary>
public sealed class MakeCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each case has its
    /// own folder and fixed names such as song.wav cannot collide between cases.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-make-").FullName;

    // The program's data folder (its bundle cache) beside the test's folder, so the files it makes are the test's own.
    private string Data => dir + "-data";

    /// <summary>
    /// Deleting a folder that is not there throws, hence the check: a test need not have led to a
    /// data folder being made.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(dir, true);
        if (Directory.Exists(Data)) Directory.Delete(Data, true);
    }

    private (int Code, string Out, string Err) Tool(string tool, params string[] args) => ToolRun.Run(Data, tool, args);

    /// <summary>
    /// Starts the Quirelle.dll that lies next to the test assembly, so the program tested is the
    /// one built along with these tests.
    /// </summary>
    private (int Code, string Out, string Err) Make(params string[] args) =>
        Tool("dotnet", [Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"), "make", .. args]);

    /// <summary>
    /// The path goes last, as ffmpeg's output, and its extension picks the format written: the same
    /// input gives a WAV as song.wav and an MP3 as song.mp3. An existing file of that name is
    /// overwritten (-y), and a failing ffmpeg ends the test here with its own error text.
    /// </summary>
    private string Fixture(string name, params string[] ffmpegInput)
    {
        var path = Path.Combine(dir, name);
        var r = Tool("ffmpeg", ["-v", "error", "-y", .. ffmpegInput, path]);
        Assert.True(r.Code == 0, r.Err);
        return path;
    }

    /// <summary>
    /// The colour source has no end of its own, so -frames:v 1 is what makes ffmpeg stop after one
    /// picture.
    /// </summary>
    private string Photo(string name, string colour) => Fixture(name, "-f", "lavfi", "-i", $"color={colour}:size=300x400", "-frames:v", "1");

    /// <summary>
    /// The invariant culture keeps the decimal point: 0.5 written as 0,5 would break the filter
    /// text, where a comma separates filters. The name is fixed, so a second call in one test
    /// replaces the first song.
    /// </summary>
    private string Song(double seconds) => Fixture("song.wav", "-f", "lavfi", "-i", $"sine=frequency=330:sample_rate=44100:duration={seconds.ToString(CultureInfo.InvariantCulture)}", "-ac", "2");

    [DisplayFact]
    public void Photos_and_a_song_become_an_mp4_and_a_photo_that_does_not_decode_is_left_out_with_a_warning()
    {
        var corrupt = Path.Combine(dir, "broken.jpg");
        // Starts as a JPEG does and breaks off after seven bytes, so the file exists and has a
        // fitting name but holds no picture.
        File.WriteAllBytes(corrupt, [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3]);
        var bomb = HeaderBomb();
        var output = Path.Combine(dir, "out.mp4");
        // The song lasts 3 s and --seconds asks for 1.5, so the duration checked below can only
        // come from the option. The bad photos stand between the good ones, with red first for the
        // pixel check.
        var r = Make("--photos", Photo("a.png", "red"), corrupt, bomb, Photo("b.png", "blue"), "--song", Song(3), "--seconds", "1.5", "--text", "Hello", "--out", output);

        Assert.True(r.Code == 0, r.Err);
        // The path of the video is the last line printed; without Trim the closing line break
        // would make the last element empty.
        Assert.Equal(output, r.Out.Trim().Split('\n')[^1]);
        Assert.Contains("warning: photo " + corrupt + " left out", r.Err);
        Assert.Contains($"warning: photo {bomb} left out: the image claims 40000 × 40000 pixels", r.Err);
        Assert.Contains(" from 4 photos and ", r.Err); // as given: the two that fail are told after it
        using var probe = JsonDocument.Parse(Tool("ffprobe", "-v", "error", "-show_streams", "-of", "json", output).Out);
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal(720, video.GetProperty("width").GetInt32());
        Assert.Equal(1280, video.GetProperty("height").GetInt32());
        // Compared after rounding to one decimal, so one picture more (about 1.533 s) still counts
        // as 1.5.
        Assert.Equal(1.5, double.Parse(video.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture), 1);
        Assert.Contains(streams, s => s.GetProperty("codec_type").GetString() == "audio");

        // The middle of the first picture shows the first photo (red), not a blank frame.
        var raw = Path.Combine(dir, "first.rgb");
        // Cuts 2 × 2 pixels at x 359 and y 680 out of the 720 × 1280 picture, across its middle
        // column. As rgb24 each pixel is three bytes, so the first three are one pixel's red,
        // green and blue.
        Assert.Equal(0, Tool("ffmpeg", "-v", "error", "-y", "-i", output, "-frames:v", "1", "-vf", "crop=2:2:359:680", "-f", "rawvideo", "-pix_fmt", "rgb24", raw).Code);
        var px = File.ReadAllBytes(raw);
        // The limits are loose because video coding and colour conversion shift pure red a little.
        Assert.True(px[0] > 180 && px[1] < 70 && px[2] < 70, $"expected red, got {px[0]},{px[1]},{px[2]}");
    }

    [DisplayFact]
    public void An_existing_output_file_is_kept_and_the_video_takes_a_free_name()
    {
        var output = Path.Combine(dir, "take.mp4");
        File.WriteAllText(output, "keep me");
        // A 0.5 s MP3 makes a 0.5 s video: its encoder's delay and padding are not played.
        var mp3 = Fixture("song.mp3", "-f", "lavfi", "-i", "sine=frequency=330:sample_rate=44100:duration=0.5", "-ac", "2");
        // No --seconds here: the song alone sets the video's length.
        var r = Make("--photos", Photo("a.png", "green"), "--song", mp3, "--out", output);
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal("keep me", File.ReadAllText(output));
        var written = r.Out.Trim().Split('\n')[^1];
        Assert.NotEqual(output, written);
        Assert.True(new FileInfo(written).Length > 1000);
        var seconds = Tool("ffprobe", "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=duration", "-of", "csv=p=0", written).Out.Trim();
        // The range is 0.499 to about 0.532 s. At 30 pictures a second, 15 pictures (0.5 s) pass,
        // while 14 (0.467 s) and 16 (0.533 s) fail.
        Assert.InRange(double.Parse(seconds, CultureInfo.InvariantCulture), 0.5 - 0.001, 0.5 + 1 / 30.0 - 0.001);
    }

    /// <summary>A 196-byte PNG whose header claims 40 000 × 40 000 pixels.</summary>
    private string HeaderBomb()
    {
        var path = Path.Combine(dir, "bomb.png");
        File.WriteAllBytes(path, Quirelle.Engine.Tests.Imaging.PngFixtures.Claiming(40_000, 40_000));
        return path;
    }

    /// <summary>
    /// Each row has a case name, the options and a part of the expected error line. The rows are
    /// static and cannot know the test's folder, so words in braces stand for paths that the test
    /// fills in. The case name also decides which fixtures are made.
    /// </summary>
    public static TheoryData<string, string[], string> RefusedOptions => new()
    {
        { "seconds NaN", ["--seconds", "NaN"], "--seconds must be a number of seconds above 0" },
        { "seconds infinite", ["--seconds", "Infinity"], "--seconds must be a number of seconds above 0" },
        { "out a folder", ["--out", "{dir}"], "is a folder: give a file name ending in .mp4" },
        { "out in a missing folder", ["--out", "{dir}/missing/out.mp4"], "does not exist: make it first" },
        { "out unwritable", ["--out", "/proc/out.mp4"], "the folder /proc cannot be written" },
        { "song endless", ["--song", "/dev/zero"], "the song /dev/zero is a device, not a file" },
        { "song a folder", ["--song", "{dir}"], "is a folder" },
        { "only a header bomb", ["--photos", "{bomb}"], "none of the photos could be read" },
        { "seconds below one picture", ["--seconds", "0.01"], "the video would be shorter than one picture (1/30 s): --seconds 0.01" },
        { "stop below one picture", ["--stop", "0.01"], "the video would be shorter than one picture (1/30 s): --start 0 and --stop 0.01" },
        { "song shorter than a picture", ["--song", "{blip}"], "the video would be shorter than one picture (1/30 s): the song {blip} lasts 0.01 s" },
        { "out empty", ["--out", ""], "error: --out must name a file ending in .mp4; it is empty" },
        { "out with a line break", ["--out", "{dir}/a\nb.mp4"], "holds a line break or another control character" },
        { "theme with a line break", ["--theme", "a\nb"], "error: no catalogue theme 'a\\x0Ab': the themes are " },
        { "wav with block align 0", ["--song", "{align0}"], "cannot be read: the WAV file's format is broken: block align 0" },
    };

    /// <summary>A WAV of 44 100 frames a second whose format says a frame takes 0 bytes.</summary>
    private string BlockAlignZero()
    {
        var path = Song(1);
        var bytes = File.ReadAllBytes(path);
        var fmt = bytes.AsSpan().IndexOf("fmt "u8);
        // The chunk's name and size take 8 bytes; format tag, channels, sample rate and byte rate
        // take 12 more (2 + 2 + 4 + 4). The two bytes after those are the block align.
        bytes[fmt + 8 + 12] = bytes[fmt + 8 + 13] = 0;
        var broken = Path.Combine(dir, "align0.wav");
        File.WriteAllBytes(broken, bytes);
        File.Delete(path);
        return broken;
    }

    [Theory, MemberData(nameof(RefusedOptions))]
    public void Options_that_cannot_work_are_refused_with_one_line_before_any_work(string fault, string[] args, string message)
    {
        var bomb = HeaderBomb();
        // Made just for the rows whose name starts this way: rename such a row and its placeholder
        // is filled with empty text. 0.01 s is below one picture of 1/30 s.
        var blip = fault.StartsWith("song shorter") ? Fixture("blip.wav", "-f", "lavfi", "-i", "sine=frequency=330:sample_rate=44100:duration=0.01", "-ac", "2") : "";
        var align0 = fault.StartsWith("wav") ? BlockAlignZero() : "";
        string Fill(string a) => a.Replace("{dir}", dir).Replace("{bomb}", bomb).Replace("{blip}", blip).Replace("{align0}", align0);
        message = Fill(message);
        var given = args.Select(Fill).ToList();
        // Whatever the row does not set gets a good value, so the row's own fault is the one left
        // to be refused.
        if (!given.Contains("--photos")) given.AddRange(["--photos", Photo("a.png", "red")]);
        if (!given.Contains("--song")) given.AddRange(["--song", Song(1)]);
        if (!given.Contains("--out")) given.AddRange(["--out", Path.Combine(dir, "out.mp4")]);
        // Taken after the last fixture and before the run. Both listings are sorted because the
        // file system promises no order.
        var before = Directory.GetFileSystemEntries(dir).Order().ToList();

        var r = Make([.. given]);
        Assert.True(r.Code == 1, $"{fault}: exit {r.Code}: {r.Err}");
        var error = Assert.Single(r.Err.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(message, error);
        Assert.DoesNotContain(".tmp", error);
        Assert.DoesNotContain("recording:", r.Err);
        Assert.Equal(before, Directory.GetFileSystemEntries(dir).Order().ToList());
    }

    [Theory]
    [InlineData("--text=", "error: --text needs a value: give --text VALUE, or --text \"\" for an empty one")]
    [InlineData("--theme", "error: --theme needs a value: give --theme VALUE, or --theme \"\" for an empty one")]
    public void An_option_without_its_value_is_a_usage_error_that_says_what_to_type(string option, string line)
    {
        // A missing value ends with exit code 2, whereas a value that is given but cannot work
        // ends with 1.
        var r = Make("--demo", option);
        Assert.Equal(2, r.Code);
        Assert.Equal(line, Assert.Single(r.Err.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal)));
    }

    // The standard flavour records with the engine's recorder, the Vexa one through the host's frame capture.
    // Without root the recorder's and the capture's own tests cover a failing write.
    [RootTheory(Draws = true)]
    [InlineData("standard")]
    [InlineData("vexa")]
    public void A_full_disk_ends_the_export_with_one_line_and_leaves_nothing_on_it(string flavour)
    {
        using var disk = SmallDisk.Mount(kilobytes: 768);
        // Only the output lies on the small disk; photo, song and data folder are elsewhere, so
        // the video is what fills it. The 8 s song sets the length, as no --seconds is given.
        var r = Make("--flavour", flavour, "--photos", Photo("a.png", "red"), "--song", Song(8), "--out", Path.Combine(disk.Folder, "out.mp4"));
        Assert.Equal(1, r.Code);
        Assert.Contains(" from 1 photo and ", r.Err);
        Assert.Equal($"error: no space left on {disk.Folder}", Assert.Single(r.Err.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal)));
        Assert.DoesNotContain("recording: 100%", r.Err);
        Assert.Empty(disk.Files());
    }

    /// <summary>The data folder holds the theme's and the song's copies: full, the export says so of it, not that a step of the flow did not come.</summary>
    [RootFact(Draws = true)]
    public void A_full_data_folder_ends_the_export_with_one_line_that_names_it()
    {
        using var disk = SmallDisk.Mount(kilobytes: 512);
        var data = Directory.CreateDirectory(Path.Combine(disk.Folder, "data")).FullName;
        // The data folder has to exist before the disk is filled, since making it takes space too.
        disk.Fill(leaveBytes: 20_000);
        // Calls ToolRun directly because Make would pass the usual data folder. The output goes to
        // the test's folder, which is off the small disk and still empty, as --demo needs no
        // fixtures.
        var r = ToolRun.Run(data, "dotnet", Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"), "make", "--demo", "--seconds", "1", "--out", Path.Combine(dir, "out.mp4"));
        Assert.Equal(1, r.Code);
        Assert.Equal($"error: no space left on {data}", Assert.Single(r.Err.Split('\n'), l => l.StartsWith("error:", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Theory]
    [InlineData("photos", "none of the photos could be read")]
    [InlineData("song", "cannot be read")]
    [InlineData("missing", "does not exist")]
    [InlineData("name", "must end in .mp4")]
    public void Bad_input_gives_one_error_line_and_no_file(string fault, string message)
    {
        var corrupt = Path.Combine(dir, "broken.jpg");
        File.WriteAllBytes(corrupt, [1, 2, 3]);
        var badSong = Path.Combine(dir, "broken.mp3");
        File.WriteAllBytes(badSong, new byte[2000]);
        // One input is spoiled per case and the others stay good; nope.jpg is never created.
        var photo = fault == "photos" ? corrupt : fault == "missing" ? Path.Combine(dir, "nope.jpg") : Photo("a.png", "red");
        var song = fault == "song" ? badSong : Song(1);
        var output = Path.Combine(dir, fault == "name" ? "out.mov" : "out.mp4");
        var r = Make("--photos", photo, "--song", song, "--out", output);
        Assert.Equal(1, r.Code);
        Assert.Contains("error: ", r.Err);
        Assert.Contains(message, r.Err);
        // Looks for videos by extension, as the folder also holds the case's photos and songs.
        Assert.Empty(Directory.GetFiles(dir, "*.mp4"));
        Assert.Empty(Directory.GetFiles(dir, "*.mov"));
    }
}
