using System.Globalization;
using System.Text.Json;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// The split export and the batch through the test cluster: the same decoded pictures and sound
/// as one pass on this machine, a cancelled task retried once, a task lost twice failing the
/// export with one line naming it, and Ctrl-C cancelling the array; nothing left behind.
/// </summary>
public sealed class ClusterExportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-cluster-").FullName;
    private readonly string[] workBefore = Work();

    public void Dispose() => Directory.Delete(dir, true);

    private string DataDir => Path.Combine(dir, "data");

    private static string Shared => ClusterFactAttribute.SharedDir!;

    private static string App => Path.Combine(AppContext.BaseDirectory, "Quirelle.dll");

    private static string[] Work() => ClusterFactAttribute.SharedDir is { } s && Directory.Exists(s) ? Directory.GetDirectories(s, "quirelle-*") : [];

    private (int Code, string Out, string Err) Tool(string tool, params string[] args) => ToolRun.Run(DataDir, tool, args);

    /// <summary>One checksum per decoded picture or sound packet (the timestamps left out).</summary>
    private List<string> Decoded(string file, string stream) =>
        Tool("ffmpeg", "-v", "error", "-i", file, "-map", stream, "-f", "framemd5", "-").Out
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('#')).Select(l => l.Split(',')[^1].Trim()).ToList();

    private string[] ClusterArgs => ["--cluster", "slurm", "--shared-dir", Shared];

    /// <summary>The queue's tasks of this machine's exports: (array job, task, name).</summary>
    private List<(string Array, string Task, string Name)> Queue() =>
        Tool("squeue", "-h", "-o", "%F|%K|%j").Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('|')).Where(f => f.Length == 3 && f[2].StartsWith("quirelle-", StringComparison.Ordinal)).Select(f => (f[0], f[1], f[2])).ToList();

    /// <summary>Cancels task 0 of each of the export's first <paramref name="times"/> submissions of it (the array, then its retry) as each appears.</summary>
    private List<string> CancelTaskZero(int times, Func<bool> running)
    {
        var cancelled = new List<string>();
        while (cancelled.Count < times && running())
        {
            foreach (var (array, task, _) in Queue())
            {
                // The array's task 0 may still be listed in its pending range ("0-2"); the retry is an array of task 0 alone.
                if (cancelled.Contains(array) || !(task == "0" || task.StartsWith("0-", StringComparison.Ordinal) || task.StartsWith("[0-", StringComparison.Ordinal))) continue;
                Assert.Equal(0, Tool("scancel", $"{array}_0").Code);
                cancelled.Add(array);
                break;
            }
            Thread.Sleep(50);
        }
        return cancelled;
    }

    private void AssertNothingLeft(params string[] expectedFiles)
    {
        Assert.Equal(expectedFiles.Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Empty(Queue());
        Assert.Empty(Directory.GetFiles(Engine.Recording.RecordingFiles.LedgerFolder(DataDir)));
    }

    [ClusterTheory]
    [InlineData("standard", "--recorder=screen")] // the demo theme, through the screen recorder
    [InlineData("vexa", "--theme=Birthday")] // a built-in Vexa theme, through the host's frame capture
    public void The_demo_made_on_the_cluster_with_a_task_cancelled_once_is_the_single_pass_picture_for_picture_and_sample_for_sample(string flavour, string theme)
    {
        var single = Path.Combine(dir, "single.mp4");
        var r = Tool("dotnet", App, "make", "--demo", $"--flavour={flavour}", theme, "--seconds", "6.5", "--jobs", "1", "--out", single);
        Assert.True(r.Code == 0, r.Err);

        var farmed = Path.Combine(dir, "cluster.mp4");
        var export = Task.Run(() => Tool("dotnet", [App, "make", "--demo", $"--flavour={flavour}", theme, "--seconds", "6.5", "--jobs", "3", "--out", farmed, .. ClusterArgs]));
        var cancelled = CancelTaskZero(1, () => !export.IsCompleted);
        var c = export.Result;
        Assert.True(c.Code == 0, c.Err);
        Assert.Single(cancelled); // and made again: every group is in the video
        Assert.Equal(farmed, c.Out.Trim().Split('\n')[^1]);

        var pictures = Decoded(single, "0:v");
        Assert.Equal(195, pictures.Count);
        Assert.True(pictures.Distinct().Count() > 100, "the pictures should move");
        Assert.Equal(pictures, Decoded(farmed, "0:v"));
        var sound = Decoded(single, "0:a");
        Assert.NotEmpty(sound);
        Assert.Equal(sound, Decoded(farmed, "0:a"));
        AssertNothingLeft("single.mp4", "cluster.mp4");
        Assert.Equal(workBefore, Work());
    }

    [ClusterFact]
    public void Segments_that_start_in_waves_wait_held_in_the_queue_and_the_video_is_the_local_split_s()
    {
        // A 40 s song: 14 groups for 10 segments, more than start at once (8 and the scout of the last group); the rest wait for the video to reach them.
        var song = Path.Combine(dir, "long.mp3");
        Assert.Equal(0, Tool("ffmpeg", "-v", "error", "-f", "lavfi", "-i", "sine=frequency=330:duration=40", "-ac", "2", "-ar", "44100", song).Code);
        var single = Path.Combine(dir, "local.mp4");
        var r = Tool("dotnet", App, "make", "--demo", "--song", song, "--jobs", "10", "--out", single);
        Assert.True(r.Code == 0, r.Err);

        var farmed = Path.Combine(dir, "cluster.mp4");
        var export = Task.Run(() => Tool("dotnet", [App, "make", "--demo", "--song", song, "--jobs", "10", "--out", farmed, .. ClusterArgs]));
        var held = false;
        while (!export.IsCompleted && !held)
        {
            held = Tool("squeue", "-h", "-o", "%j|%r").Out.Split('\n').Any(l => l.StartsWith("quirelle-", StringComparison.Ordinal) && l.EndsWith("|JobHeldUser", StringComparison.Ordinal));
            Thread.Sleep(50);
        }
        var c = export.Result;
        Assert.True(c.Code == 0, c.Err);
        Assert.True(held, "the segments not yet started should wait held in the queue");
        var pictures = Decoded(single, "0:v");
        Assert.Equal(1200, pictures.Count);
        Assert.Equal(pictures, Decoded(farmed, "0:v"));
        Assert.Equal(Decoded(single, "0:a"), Decoded(farmed, "0:a"));
        AssertNothingLeft("local.mp4", "cluster.mp4", "long.mp3");
        Assert.Equal(workBefore, Work());
    }

    [ClusterFact]
    public void A_task_lost_twice_fails_the_export_with_one_line_naming_the_task_and_its_log()
    {
        var output = Path.Combine(dir, "lost.mp4");
        var export = Task.Run(() => Tool("dotnet", [App, "make", "--demo", "--seconds", "4", "--jobs", "2", "--out", output, .. ClusterArgs]));
        var cancelled = CancelTaskZero(2, () => !export.IsCompleted);
        var r = export.Result;
        Assert.Equal(2, cancelled.Count);
        Assert.Equal(1, r.Code);
        var error = Assert.Single(r.Err.Split('\n'), l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Matches(@"^error: the cluster task 0 failed twice \(.+\); (its log: |it wrote no log \()/.+/task-0\.2\.log", error);
        AssertNothingLeft();
        // The failed export's work folder keeps its tasks' logs and nothing else.
        var kept = Assert.Single(Work().Except(workBefore));
        Assert.All(Directory.GetFileSystemEntries(kept), f => Assert.EndsWith(".log", f));
        Directory.Delete(kept, true);
    }

    [ClusterFact]
    public void Ctrl_c_cancels_the_array_and_leaves_nothing_under_the_final_name()
    {
        var output = Path.Combine(dir, "stopped.mp4");
        using var export = new ExportProcess(false, DataDir, ["make", "--demo", "--seconds", "6.5", "--jobs", "3", "--out", output, .. ClusterArgs]);
        export.WaitForProgress();
        // Its tasks are on the cluster before it is stopped.
        for (var i = 0; i < 600 && Queue().Count == 0; i++) Thread.Sleep(50);
        Assert.NotEmpty(Queue());
        export.Signal("INT");
        Assert.Equal(130, export.WaitForEnd());
        Assert.Contains(export.ErrorLines, l => l.StartsWith("error: the export was interrupted (SIGINT)", StringComparison.Ordinal));
        AssertNothingLeft();
        Assert.Empty(export.Leftovers());
        Assert.Equal(workBefore, Work());
    }

    [ClusterFact]
    public void A_batch_of_six_made_on_the_cluster_is_the_batch_made_here()
    {
        var song = Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "songs", "demo-song.mp3");
        var demoPhotos = Directory.GetFiles(Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "photos"), "*.jpg").Order().ToArray();
        string Batch(string folder)
        {
            Directory.CreateDirectory(Path.Combine(dir, folder));
            var videos = Enumerable.Range(0, 6).Select(i => new Dictionary<string, object>
            {
                ["out"] = $"video{i}.mp4",
                ["photos"] = new[] { demoPhotos[i % demoPhotos.Length], demoPhotos[(i + 1) % demoPhotos.Length] },
                ["song"] = song,
                ["texts"] = new[] { $"video {i}" },
                ["start"] = i * 1.5,
                ["seconds"] = 2,
            });
            var file = Path.Combine(dir, folder, "jobs.json");
            File.WriteAllText(file, JsonSerializer.Serialize(new { videos }));
            return file;
        }
        var here = Tool("dotnet", App, "batch", Batch("here"));
        Assert.True(here.Code == 0, here.Out + here.Err);
        var there = Tool("dotnet", [App, "batch", Batch("there"), .. ClusterArgs]);
        Assert.True(there.Code == 0, there.Out + there.Err);
        var lines = there.Out.Trim().Split('\n');
        Assert.Equal(7, lines.Length);
        Assert.Equal("6 of 6 videos made", lines[^1]);
        for (var i = 0; i < 6; i++)
        {
            var name = $"video{i}.mp4";
            Assert.StartsWith($"made {Path.Combine(dir, "there", name)} in ", lines[i]);
            var pictures = Decoded(Path.Combine(dir, "here", name), "0:v");
            Assert.Equal(60, pictures.Count);
            Assert.Equal(pictures, Decoded(Path.Combine(dir, "there", name), "0:v"));
            Assert.Equal(Decoded(Path.Combine(dir, "here", name), "0:a"), Decoded(Path.Combine(dir, "there", name), "0:a"));
        }
        // Six different videos: their own photos, texts and cuts of the song.
        Assert.Equal(6, Enumerable.Range(0, 6).Select(i => Decoded(Path.Combine(dir, "there", $"video{i}.mp4"), "0:v")[30]).Distinct().Count());
        Assert.Empty(Queue());
        Assert.Equal(workBefore, Work());
    }
}
