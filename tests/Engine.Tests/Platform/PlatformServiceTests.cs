/*
 * Exercises the services around the engine's frame loop: stored preferences, remote configuration,
 * data paths, log sinks, screen size and web fetches. Tests of stored data write into a data
 * folder and then open a runtime on it with RuntimeIn, so the values they read must come from
 * disk. Fetch tests begin a request, run one Step and then expect the operation to be done; the
 * HTTP ones are answered by a small server nested at the end.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;

namespace Quirelle.Engine.Tests.Platform;

public class PlatformServiceTests
{
    /// <summary>
    /// Builds a runtime on the given folder with a fixed clock. Leaving out remoteConfig still
    /// passes an explicit path inside dataDir, so the environment variable does not pick the file,
    /// and leaving out log gives an empty sink list.
    /// </summary>
    private static EngineRuntime RuntimeIn(string dataDir, string? remoteConfig = null, CaptureLogSink? log = null) => EngineFactory.Create(new EngineOptions
    {
        Clock = new FixedStepClock(),
        DataDir = dataDir,
        RemoteConfigPath = remoteConfig ?? Path.Combine(dataDir, "remote-config.json"),
        LogSinks = log == null ? [] : [log],
    });

    [RootFact]
    public void Preferences_on_a_full_disk_warn_of_the_folder_and_leave_the_old_file_and_no_half_written_one()
    {
        using var disk = SmallDisk.Mount(kilobytes: 64);
        var path = Path.Combine(disk.Folder, "preferences.json");
        var log = new CaptureLogSink();
        var debug = new DebugLog();
        debug.AddSink(log);
        var prefs = new Preferences(path, debug);
        prefs.SetString("kept", "1");
        // SetString is followed by no save call, so this read also relies on each change being
        // written to the file at once.
        var saved = File.ReadAllText(path);
        disk.Fill(leaveBytes: 0);

        // 100,000 characters are more than the whole 64 KB disk, so the new content could not fit
        // even if the space of the old file were given back.
        prefs.SetString("big", new string('x', 100_000));

        Assert.EndsWith($": no space left on {disk.Folder}", log.Lines.Single(l => l.Level == LogLevel.Warn).Text);
        Assert.Equal(saved, File.ReadAllText(path));
        // A temporary file left beside the preferences after the failed write would show up in
        // this list.
        Assert.Equal(["preferences.json"], disk.Files());
    }

    [Fact]
    public void Preferences_survive_a_new_runtime_on_the_same_data_folder()
    {
        using var t = new TestEngine();
        t.Runtime.Preferences.SetString("IsLibLoaded", "1");
        t.Runtime.Preferences.SetInt("count", 3);
        t.Runtime.Preferences.SetFloat("volume", 0.25f);
        t.Runtime.Preferences.SetString("gone", "x");
        t.Runtime.Preferences.DeleteKey("gone");

        // The first runtime is still open here, so the second one finds the values only if they
        // were written when set, not when the runtime is disposed.
        using var again = RuntimeIn(t.DataDir);
        Assert.Equal("1", again.Preferences.GetString("IsLibLoaded"));
        Assert.Equal(3, again.Preferences.GetInt("count"));
        Assert.Equal(0.25f, again.Preferences.GetFloat("volume"));
        // The deletion has to reach the file as well: a key removed in memory alone would come
        // back in this second runtime.
        Assert.False(again.Preferences.HasKey("gone"));
        Assert.Equal("fallback", again.Preferences.GetString("count", "fallback")); // a number is not a string
    }

    [Fact]
    public void An_unreadable_preferences_file_starts_empty_with_a_warning_and_is_replaced_on_save()
    {
        using var t = new TestEngine();
        File.WriteAllText(Path.Combine(t.DataDir, "preferences.json"), "{ not json");
        var log = new CaptureLogSink();
        // The sink is handed over in the options, so a warning raised while the runtime is still
        // being built is captured too. The block closes this runtime before the next one reads the
        // file.
        using (var broken = RuntimeIn(t.DataDir, log: log))
        {
            Assert.False(broken.Preferences.HasKey("a"));
            broken.Preferences.SetString("a", "b");
        }
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warn && l.Text.Contains("unreadable"));
        using var after = RuntimeIn(t.DataDir);
        // The value can be read back only if the save replaced the malformed text with valid JSON.
        Assert.Equal("b", after.Preferences.GetString("a"));
    }

    [Theory]
    [InlineData(null)]                       // no file at all
    [InlineData("{}")]                       // a file without the keys
    [InlineData("{\"Other\": \"x\"}")]
    [InlineData("[1, 2]")]                   // not an object: warned and ignored
    public void Remote_configuration_without_the_key_gives_the_default(string? fileText)
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.DataDir, "rc.json");
        // For null nothing is written, so the path given to the runtime names a file that does not
        // exist.
        if (fileText != null) File.WriteAllText(path, fileText);
        using var rt = RuntimeIn(t.DataDir, path);
        foreach (var key in new[] { "Category", "Home", "Preview", "Theme" })
            Assert.Equal("Default", rt.RemoteConfig.GetString(key, "Default"));
    }

    [Fact]
    public void Remote_configuration_reads_strings_and_keeps_other_values_as_their_json_text()
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.DataDir, "rc.json");
        File.WriteAllText(path, "{\"Home\": \"https://example.test/home/\", \"Limit\": 5}");
        using var rt = RuntimeIn(t.DataDir, path);
        Assert.Equal("https://example.test/home/", rt.RemoteConfig.GetString("Home", "Default"));
        // The JSON number 5 comes back as the text "5" and not as the default, unlike preferences,
        // where a number read as a string gives the fallback.
        Assert.Equal("5", rt.RemoteConfig.GetString("Limit", "Default"));
    }

    [Fact]
    public void The_environment_chooses_the_data_folder_and_the_remote_configuration_file()
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block even when an assertion fails. An old value of null removes the
        // variable again.
        var oldData = Environment.GetEnvironmentVariable(DataPaths.DataDirVariable);
        var oldConfig = Environment.GetEnvironmentVariable(DataPaths.RemoteConfigVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataPaths.DataDirVariable, "/tmp/quirelle-env-data");
            // Setting null removes the variable, which makes the default path fall back to
            // remote-config.json inside the data folder.
            Environment.SetEnvironmentVariable(DataPaths.RemoteConfigVariable, null);
            Assert.Equal("/tmp/quirelle-env-data", DataPaths.DataDir);
            Assert.Equal("/tmp/quirelle-env-data/remote-config.json", RemoteConfig.DefaultPath);
            Environment.SetEnvironmentVariable(DataPaths.RemoteConfigVariable, "/tmp/rc.json");
            // The data folder variable is still set at this point, so this shows that the variable
            // for the file itself wins over it.
            Assert.Equal("/tmp/rc.json", RemoteConfig.DefaultPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataPaths.DataDirVariable, oldData);
            Environment.SetEnvironmentVariable(DataPaths.RemoteConfigVariable, oldConfig);
        }
    }

    [Fact]
    public void Log_lines_reach_every_sink_with_their_level()
    {
        using var t = new TestEngine();
        var file = Path.Combine(t.DataDir, "log.txt");
        t.Runtime.Log.AddSink(new FileLogSink(file));
        t.Runtime.Log.Info("one");
        t.Runtime.Log.Warn("two");
        t.Runtime.Log.Exception(new InvalidOperationException("bad"), "where");
        Assert.Equal(new[] { (LogLevel.Info, "one"), (LogLevel.Warn, "two"), (LogLevel.Error, "where: InvalidOperationException: bad") }, t.Log.Lines);
        // The capture sink keeps level and text apart, while the file has the level in lower case
        // before the text. The file is read while the runtime is still open, so a line held back
        // in a buffer would be missed.
        Assert.Equal(new[] { "info: one", "warn: two", "error: where: InvalidOperationException: bad" }, File.ReadAllLines(file));
    }

    [Fact]
    public void A_failing_sink_loses_its_line_and_the_others_still_get_it()
    {
        using var t = new TestEngine();
        t.Runtime.Log.AddSink(new FileLogSink(Path.Combine(t.DataDir, "no-such-folder", "log.txt")));
        // This sink is added after the file sink and the engine's own capture sink was there
        // before it, so the line has to arrive on both sides of the failure.
        var after = new CaptureLogSink();
        t.Runtime.Log.AddSink(after);
        t.Runtime.Log.Warn("still heard");
        Assert.Equal(new[] { "still heard" }, t.Log.Texts);
        Assert.Equal(new[] { "still heard" }, after.Texts);
    }

    [Fact]
    public void Screen_ignores_a_resolution_without_size_and_reports_a_real_change()
    {
        var screen = new Screen();
        var changes = 0;
        screen.Resized += _ => changes++;
        screen.SetResolution(0, 100, false);
        screen.SetResolution(720, 1280, true);
        // The count of 1 belongs to the second call; had 0 by 100 been accepted, the event would
        // have been raised twice.
        Assert.Equal((720, 1280, true, 1), (screen.Width, screen.Height, screen.FullScreen, changes));
    }

    [Theory]
    [InlineData(true, "hello", "")]
    [InlineData(false, null, "not found")]
    public void File_fetches_report_on_the_main_thread_with_bytes_or_an_error(bool exists, string? text, string error)
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.DataDir, "song.txt");
        if (exists) File.WriteAllText(path, "hello");
        var op = t.Runtime.Web.Get("file://" + path);
        // The result is handed over during a step, so the operation is still open straight after
        // Get, however small the file is.
        Assert.False(op.IsDone);
        t.Runtime.Step(); // the fixed clock waits for work begun in earlier frames
        Assert.True(op.IsDone);
        if (text != null) Assert.Equal(text, op.Text);
        Assert.Contains(error, op.Error);
    }

    [Theory]
    [InlineData("/dev/zero", "is a device, not a file")]
    [InlineData("/tmp", "is a folder")]
    public void File_fetches_of_what_is_not_an_ordinary_file_fail_instead_of_reading_forever(string path, string error)
    {
        // Reading /dev/zero to its end would never return, so a fetch that did not look at the
        // kind of path first would hang or hit a limit instead of giving this reason.
        using var t = new TestEngine();
        var op = t.Runtime.Web.Get("file://" + path);
        t.Runtime.Step();
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Contains(error, op.Error);
    }

    [Theory]
    [InlineData("/song.txt", "hello", "")]
    [InlineData("/missing.txt", null, "HTTP/1.1 404")]
    [InlineData("/big.txt", null, "larger than the limit of 16 bytes")]
    public void Http_fetches_give_the_body_or_the_reason(string path, string? text, string error)
    {
        using var server = new LocalHttpServer(new()
        {
            ["/song.txt"] = "hello",
            ["/big.txt"] = new string('x', 100),
        });
        using var t = new TestEngine();
        // With 16 bytes allowed, the 5 bytes of song.txt pass and the 100 bytes of big.txt are
        // refused.
        t.Runtime.Web.MaxBytes = 16;
        // Address already ends in a slash; keeping the one in path would request //song.txt, which
        // is not a key in the server's pages.
        var op = t.Runtime.Web.Get(server.Address + path.TrimStart('/'));
        t.Runtime.Step();
        Assert.True(op.IsDone);
        // A failed fetch is expected to have an empty text, not null and not the part of the body
        // read before the limit.
        Assert.Equal(text ?? "", op.Text);
        Assert.Contains(error, op.Error);
        Assert.Equal(text == null, op.Failed);
    }

    /// <summary>Serves fixed texts on a free port of the loopback address; anything else is a 404.</summary>
    private sealed class LocalHttpServer : IDisposable
    {
        private readonly System.Net.HttpListener listener;
        private readonly Dictionary<string, string> pages;

        public LocalHttpServer(Dictionary<string, string> pages)
        {
            this.pages = pages;
            // The prefix needs a definite port, so random ones are tried until a start succeeds.
            // Failures of attempts 0 to 19 are swallowed; on attempt 20 the filter no longer
            // matches and the exception leaves the constructor.
            for (var attempt = 0; ; attempt++)
            {
                var port = Random.Shared.Next(20000, 60000);
                Address = $"http://127.0.0.1:{port}/";
                // A listener that failed to start (its port was taken) is closed: the next port needs a new one.
                var candidate = new System.Net.HttpListener();
                candidate.Prefixes.Add(Address);
                try
                {
                    candidate.Start();
                    listener = candidate;
                    break;
                }
                catch (System.Net.HttpListenerException) when (attempt < 20) { }
            }
            // The loop runs in the background for the life of the listener, and its task is not
            // awaited by anyone.
            _ = Task.Run(Serve);
        }

        public string Address { get; private set; } = "";

        /// <summary>
        /// Answers requests one after another. Closing the listener makes the pending
        /// GetContextAsync throw, and the catch then ends the loop, so Dispose needs no separate
        /// stop signal.
        /// </summary>
        private async Task Serve()
        {
            while (listener.IsListening)
            {
                System.Net.HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                // The lookup uses the path with its leading slash, as the keys are written. On a
                // miss body is null, which gives a 404 with an empty body.
                var found = pages.TryGetValue(context.Request.Url!.AbsolutePath, out var body);
                context.Response.StatusCode = found ? 200 : 404;
                var bytes = System.Text.Encoding.UTF8.GetBytes(body ?? "");
                await context.Response.OutputStream.WriteAsync(bytes);
                // Closing completes the response; without it the client would go on waiting for
                // the end of the body.
                context.Response.Close();
            }
        }

        public void Dispose() => listener.Close();
    }
}
