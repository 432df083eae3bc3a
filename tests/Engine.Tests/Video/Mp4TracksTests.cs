/*
 * Checks the track lengths that Mp4Tracks.Read finds against ffprobe's figures for files encoded
 * on the spot, and that damaged input is refused. Make encodes into a temporary folder that
 * Dispose deletes, and Probed gives the expected lengths under the same handler names the reader
 * returns. Both tests need ffmpeg, and the first needs ffprobe as well.
 */
using System.Globalization;
using Quirelle.Engine.Video;

namespace Quirelle.Engine.Tests.Video;

/// <summary>The tracks' lengths read from the movie box are the ones ffprobe reports, whatever the layout of the file.</summary>
public sealed class Mp4TracksTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-mp4-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Make(string name, params string[] args)
    {
        var path = Path.Combine(dir, name);
        MediaTool.Run("ffmpeg", ["-v", "error", "-y", .. args, path]);
        return path;
    }

    /// <summary>
    /// Turns lines such as "video,2.000000" into vide = 2.0; a stream that is not video is filed as
    /// soun. ToDictionary throws on a repeated key, so this suits files with at most one track of
    /// each kind.
    /// </summary>
    private static Dictionary<string, double> Probed(string path) =>
        MediaTool.Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,duration", "-of", "csv=p=0", path)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(',')).ToDictionary(p => p[0] == "video" ? "vide" : "soun", p => double.Parse(p[1], CultureInfo.InvariantCulture));

    [Theory]
    [InlineData("+faststart")] // the movie box first, as the export writes it
    [InlineData("")] // the movie box after the media
    public void Video_with_B_frames_and_AAC_sound_read_as_ffprobe_reads_them(string flags)
    {
        // The picture lasts 2 s and the sound 1.3 s, so a reader that mixed up the two tracks
        // would fail the ranges below.
        var file = Make("av.mp4", "-f", "lavfi", "-i", "testsrc2=size=64x48:rate=30:duration=2", "-f", "lavfi", "-i", "sine=duration=1.3",
            "-c:v", "libx264", "-bf", "3", "-c:a", "aac", "-movflags", flags == "" ? "0" : flags, "-f", "mp4");
        var tracks = Mp4Tracks.Read(file);
        var probed = Probed(file);
        Assert.Equal(["vide", "soun"], tracks.Select(t => t.Handler));
        foreach (var t in tracks) Assert.InRange(t.Seconds, probed[t.Handler] - 0.002, probed[t.Handler] + 0.002);
        Assert.InRange(tracks[0].Seconds, 1.99, 2.01);
        Assert.InRange(tracks[1].Seconds, 1.29, 1.31);
    }

    [Fact]
    public void Files_that_are_not_whole_MP4_files_are_refused_with_a_reason()
    {
        var file = Make("v.mp4", "-f", "lavfi", "-i", "testsrc2=size=64x48:rate=30:duration=1", "-c:v", "libx264", "-movflags", "+faststart", "-f", "mp4");
        var bytes = File.ReadAllBytes(file);
        var cut = Path.Combine(dir, "cut.mp4");
        // With +faststart the movie box precedes the media, so the first 200 bytes break off in
        // the middle of it.
        File.WriteAllBytes(cut, bytes[..200]); // inside the movie box
        Assert.Throws<InvalidDataException>(() => Mp4Tracks.Read(cut));
        var text = Path.Combine(dir, "text.mp4");
        File.WriteAllText(text, "not a video at all, just some words in a file");
        Assert.Throws<InvalidDataException>(() => Mp4Tracks.Read(text));
        var empty = Path.Combine(dir, "empty.mp4");
        File.WriteAllBytes(empty, []);
        Assert.Throws<InvalidDataException>(() => Mp4Tracks.Read(empty));
    }
}
