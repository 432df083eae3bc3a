/*
 * Runs the batch command as a separate process on a jobs.json written for each call, and checks
 * its exit code, its output and the files it leaves. The exit codes tell the outcomes apart: 1
 * when a video of an accepted batch fails, 2 when the batch is refused before any work. Every path
 * sits in a temporary folder that Dispose deletes.
 */
namespace Quirelle.Host.Tests.Export;

/// <summary><c>batch</c> on this machine: a summary line a video in the batch's order, an exit code that says whether all were made, and batch files refused before any work.</summary>
public sealed class BatchCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-batch-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static string App => Path.Combine(AppContext.BaseDirectory, "Quirelle.dll");

    private (int Code, string Out, string Err) Batch(string json, params string[] args)
    {
        var file = Path.Combine(dir, "jobs.json");
        File.WriteAllText(file, json);
        return ToolRun.Run(Path.Combine(dir, "data"), "dotnet", [App, "batch", file, .. args]);
    }

    /// <summary>
    /// The path is pasted into JSON text, where a backslash has to be doubled.
    /// </summary>
    private static string Song => Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "songs", "demo-song.mp3").Replace("\\", "\\\\");

    private static string Photo(int n) => Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "photos", $"photo{n}.jpg");

    [Fact]
    public void Each_video_gets_its_line_in_order_and_one_that_cannot_be_made_fails_the_batch()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // drawing needs a display; ./run-tests provides a virtual one
        // The batch text also holds a comment, a trailing comma and a null theme, so the test
        // fails if the reader stops accepting any of them.
        var r = Batch($$"""
            { "videos": [
              // a text that looks like an option stays a text: the video stays 2 s long
              { "out": "a.mp4", "photos": ["{{Photo(1)}}"], "song": "{{Song}}", "texts": ["--seconds=40"], "seconds": 2 },
              { "out": "missing.mp4", "photos": ["nowhere.jpg"], "song": "{{Song}}", "seconds": 2 },
              { "out": "sub/b.mp4", "photos": ["{{Photo(2)}}", "{{Photo(3)}}"], "song": "{{Song}}", "texts": ["second"], "start": 5, "seconds": 2, "theme": null },
            ] }
            """, "--at-once", "2");
        Assert.Equal(1, r.Code);
        // One line for each of the three videos plus the summary. Two are made at once, yet the
        // lines must follow the batch's order and not the order of finishing.
        var lines = r.Out.Trim().Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.StartsWith($"made {Path.Combine(dir, "a.mp4")} in ", lines[0]);
        Assert.Equal($"failed {Path.Combine(dir, "missing.mp4")}: the photo {Path.Combine(dir, "nowhere.jpg")} does not exist", lines[1]);
        Assert.StartsWith($"failed {Path.Combine(dir, "sub", "b.mp4")}: the folder {Path.Combine(dir, "sub")} does not exist", lines[2]);
        Assert.Equal("1 of 3 videos made", lines[3]);
        var probe = ToolRun.Run(dir, "ffprobe", "-v", "error", "-count_frames", "-select_streams", "v", "-show_entries", "stream=nb_read_frames", "-of", "csv=p=0", Path.Combine(dir, "a.mp4"));
        // 2 seconds at 30 frames a second make 60 frames; had the text been taken for an option,
        // 40 seconds would give 1200.
        Assert.Equal("60", probe.Out.Trim());
        // The failed videos leave no file here. GetFiles skips folders, so the data folder doesn't
        // count.
        Assert.Equal(["a.mp4", "jobs.json"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The last two cases cover an unknown key, which is refused and not ignored, and two spellings
    /// of one output: "a.mp4" and "./a.mp4" resolve to the same file.
    /// </summary>
    [Theory]
    [InlineData("", "is not a batch file")]
    [InlineData("{\"videos\": []}", "has no videos")]
    [InlineData("{\"videos\": [{\"photos\": [\"a.jpg\"], \"song\": \"s.mp3\"}]}", "video 1 of the batch has no \"out\"")]
    [InlineData("{\"videos\": [{\"out\": \"a.mp4\", \"song\": \"s.mp3\"}]}", "video 1 of the batch has no \"photos\"")]
    [InlineData("{\"videos\": [{\"out\": \"a.mp4\", \"photos\": [\"a.jpg\"]}]}", "video 1 of the batch has no \"song\"")]
    [InlineData("{\"videos\": [{\"out\": \"a.mp4\", \"photos\": [\"a.jpg\"], \"song\": \"s.mp3\", \"colour\": 1}]}", "is not a batch file")]
    [InlineData("{\"videos\": [{\"out\": \"a.mp4\", \"photos\": [\"a.jpg\"], \"song\": \"s.mp3\"}, {\"out\": \"./a.mp4\", \"photos\": [\"b.jpg\"], \"song\": \"s.mp3\"}]}", "two videos of the batch are written to")]
    public void A_batch_file_that_cannot_be_made_is_refused_before_any_video(string json, string reason)
    {
        var r = Batch(json);
        Assert.Equal(2, r.Code);
        // The reason must come as a single line on standard error, and the next check wants
        // nothing on standard output, where the lines about videos go.
        Assert.Contains(reason, Assert.Single(r.Err.Trim().Split('\n')));
        Assert.Empty(r.Out);
    }

    [Fact]
    public void A_cluster_batch_without_a_shared_folder_is_refused()
    {
        // The photo and the song don't exist either, so the exact message also shows that the
        // shared folder is checked before them.
        var r = Batch("{\"videos\": [{\"out\": \"a.mp4\", \"photos\": [\"a.jpg\"], \"song\": \"s.mp3\"}]}", "--cluster", "slurm", "--shared-dir", Path.Combine(dir, "nowhere"));
        Assert.Equal(2, r.Code);
        Assert.Equal($"error: the shared folder {Path.Combine(dir, "nowhere")} does not exist", r.Err.Trim());
    }
}
