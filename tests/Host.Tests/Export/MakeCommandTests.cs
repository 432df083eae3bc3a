/*
 * Runs the make command as a child process and judges it from outside: by its exit code, its
 * output, its error text and the files it leaves. Every child process goes through Tool, which
 * also runs ffmpeg to make the photos and songs and ffprobe to read the finished video, so both
 * tools must be installed. Inputs and outputs share one temporary folder for each test, removed by
 * Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// The export verb end to end, in its own process (it draws through a window of its own):
/// photos and a song become an MP4; bad input gives an error line and leaves no file.
/// </summary>
public sealed class MakeCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-make-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Without a display the two tests that make a video return before they check anything; the
    /// bad-input cases run either way.
    /// </summary>
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static (int Code, string Out, string Err) Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Passed one by one, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keeps the program's data out of the user's own folder. The folder is shared by all runs
        // and is not removed by Dispose.
        psi.Environment["QUIRELLE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "quirelle-make-data");
        using var p = Process.Start(psi)!;
        // Both pipes must be drained at the same time: read one after the other, the child could
        // fill the second pipe and block while the test waits for the first to end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr);
    }

    /// <summary>
    /// Expects Quirelle.dll beside the test assembly and puts the verb before the arguments.
    /// </summary>
    private static (int Code, string Out, string Err) Make(params string[] args) =>
        Tool("dotnet", [Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"), "make", .. args]);

    private string Fixture(string name, params string[] ffmpegInput)
    {
        var path = Path.Combine(dir, name);
        // With -y ffmpeg overwrites without asking, so it can't hang on a question, and -v error
        // keeps its error text short enough to serve as the failure message.
        var r = Tool("ffmpeg", ["-v", "error", "-y", .. ffmpegInput, path]);
        Assert.True(r.Code == 0, r.Err);
        return path;
    }

    private string Photo(string name, string colour) => Fixture(name, "-f", "lavfi", "-i", $"color={colour}:size=300x400", "-frames:v", "1");

    /// <summary>
    /// The invariant culture keeps a decimal point in the filter text, where a comma would separate
    /// filters. The sine source is mono, so -ac 2 makes the song stereo.
    /// </summary>
    private string Song(double seconds) => Fixture("song.wav", "-f", "lavfi", "-i", $"sine=frequency=330:sample_rate=44100:duration={seconds.ToString(CultureInfo.InvariantCulture)}", "-ac", "2");

    [Fact]
    public void Photos_and_a_song_become_an_mp4_and_a_photo_that_does_not_decode_is_left_out_with_a_warning()
    {
        if (!HasDisplay) return; // drawing needs a display; ./run-tests provides a virtual one
        var corrupt = Path.Combine(dir, "broken.jpg");
        File.WriteAllBytes(corrupt, [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3]);
        var output = Path.Combine(dir, "out.mp4");
        // The broken photo stands between two good ones, so leaving it out must not end the list.
        // The song is longer than the 1.5 seconds asked for, so the length checked below comes
        // from --seconds.
        var r = Make("--photos", Photo("a.png", "red"), corrupt, Photo("b.png", "blue"), "--song", Song(3), "--seconds", "1.5", "--text", "Hello", "--out", output);

        Assert.True(r.Code == 0, r.Err);
        // The last line of standard output is the path of the written video; the next test reads
        // it to find the name that was chosen.
        Assert.Equal(output, r.Out.Trim().Split('\n')[^1]);
        Assert.Contains("warning: photo " + corrupt + " left out", r.Err);
        using var probe = JsonDocument.Parse(Tool("ffprobe", "-v", "error", "-show_streams", "-of", "json", output).Out);
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal(720, video.GetProperty("width").GetInt32());
        Assert.Equal(1280, video.GetProperty("height").GetInt32());
        // Compared after rounding to one decimal, since whole frames need not add up to exactly
        // 1.5 seconds.
        Assert.Equal(1.5, double.Parse(video.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture), 1);
        Assert.Contains(streams, s => s.GetProperty("codec_type").GetString() == "audio");

        // The middle of the first picture shows the first photo (red), not a blank frame.
        var raw = Path.Combine(dir, "first.rgb");
        // Cuts a 2 by 2 square at x 359, the middle of the 720-pixel width, and writes it as three
        // bytes a pixel, so the first three bytes are one pixel's red, green and blue.
        Assert.Equal(0, Tool("ffmpeg", "-v", "error", "-y", "-i", output, "-frames:v", "1", "-vf", "crop=2:2:359:680", "-f", "rawvideo", "-pix_fmt", "rgb24", raw).Code);
        var px = File.ReadAllBytes(raw);
        // Wide limits, because compression and colour conversion shift a pure red.
        Assert.True(px[0] > 180 && px[1] < 70 && px[2] < 70, $"expected red, got {px[0]},{px[1]},{px[2]}");
    }

    [Fact]
    public void An_existing_output_file_is_kept_and_the_video_takes_a_free_name()
    {
        if (!HasDisplay) return;
        var output = Path.Combine(dir, "take.mp4");
        File.WriteAllText(output, "keep me");
        var r = Make("--photos", Photo("a.png", "green"), "--song", Song(1), "--out", output);
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal("keep me", File.ReadAllText(output));
        var written = r.Out.Trim().Split('\n')[^1];
        Assert.NotEqual(output, written);
        // The size rules out an empty file under the new name.
        Assert.True(new FileInfo(written).Length > 1000);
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
        // Each case spoils one argument and keeps the others good, so the message can only belong
        // to that fault. The path for "missing" is never created.
        var photo = fault == "photos" ? corrupt : fault == "missing" ? Path.Combine(dir, "nope.jpg") : Photo("a.png", "red");
        var song = fault == "song" ? badSong : Song(1);
        var output = Path.Combine(dir, fault == "name" ? "out.mov" : "out.mp4");
        var r = Make("--photos", photo, "--song", song, "--out", output);
        Assert.Equal(1, r.Code);
        Assert.Contains("error: ", r.Err);
        Assert.Contains(message, r.Err);
        // The inputs are .png, .jpg, .mp3 and .wav files, so an .mp4 or .mov here could only come
        // from the command.
        Assert.Empty(Directory.GetFiles(dir, "*.mp4"));
        Assert.Empty(Directory.GetFiles(dir, "*.mov"));
    }
}
