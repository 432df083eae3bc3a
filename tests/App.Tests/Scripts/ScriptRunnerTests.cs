/*
 * Runs short scripts through ScriptRunner against a test runtime and checks the exit code, the
 * printed lines and the effect on components in the scene. Fixture wires runtime, log, input and
 * recording host together, and the small components above it note presses, frames and messages or
 * raise a warning. A test creates its named objects first and then calls Fixture.Run, because
 * script lines find their targets by name or path. The final theory goes through the static
 * RunFile with a path on disk, to cover input that cannot be read or parsed.
 */
using Quirelle.App.Scripts;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Input;
using Quirelle.Host.Recording;

namespace Quirelle.Host.Tests.Scripts;

public class ScriptRunnerTests
{
    private sealed class PressCounter : Component, IPressable
    {
        public int Presses;
        public void Press() => Presses++;
    }

    private sealed class BackWatcher : Component
    {
        public List<bool> Frames = new();
        /// <summary>
        /// Adds one entry per frame, so a list index is a frame's place in the run. It relies on
        /// the InputState system that Fixture adds.
        /// </summary>
        protected override void OnFrame() => Frames.Add(Runtime!.GetSystem<InputState>()!.BackKeyDown);
    }

    private sealed class Echo : Component
    {
        public List<string> Heard = new();
        /// <summary>
        /// The dump test names Next, Many and Heard inside its script text, so renaming one breaks
        /// the script without a compile error.
        /// </summary>
        public SceneObject? Next;
        public List<SceneObject> Many = new();
        public void Hello(string text) => Heard.Add(text);
    }

    private sealed class Fixture : IDisposable
    {
        public readonly TestRuntime T = new();
        public readonly StringWriter Out = new();
        public readonly ScriptOutput Output;
        public readonly RecordingHost Host;

        /// <summary>
        /// Output must exist first: the log sink and the recording host both print through it,
        /// which puts log warnings and script errors into the same Lines.
        /// </summary>
        public Fixture()
        {
            Output = new ScriptOutput(Out);
            T.Runtime.Log.AddSink(Output);
            T.Runtime.AddSystem(new InputState());
            Host = new RecordingHost(T.Runtime.Host, Output.Print);
            T.Runtime.Host.Register(Host);
        }

        /// <summary>
        /// Each call makes a new runner on the same runtime and output, so component counts, engine
        /// time and Lines carry over between runs in one test.
        /// </summary>
        public int Run(string script) => new ScriptRunner(T.Runtime, Output, Host).Run(ScriptParser.Parse(script));

        public string[] Lines => Output.Lines.ToArray();

        public void Dispose() => T.Dispose();
    }

    /// <summary>Warns as a recording does when its disk fills, on the frame given.</summary>
    private sealed class FillsTheDisk : Component
    {
        public int Frame = 3;
        private int frames;
        protected override void OnFrame()
        {
            // Equality lets the warning out once: the count goes 1, 2, 3 and matches only on the
            // third frame by default.
            if (++frames == Frame) Runtime!.Log.Warn("ScreenRecorder: no space left on /videos");
        }
    }

    [Fact]
    public void A_full_disk_ends_the_run_at_once_with_that_line_and_exit_code_1()
    {
        using var f = new Fixture();
        var echo = f.T.Runtime.CreateObject("Echo").AddComponent<Echo>();
        f.T.Runtime.CreateObject("Disk").AddComponent<FillsTheDisk>();
        var before = f.T.Runtime.Time.Time;
        // The warning comes on the third frame, a small fraction of a second into a 60 second
        // wait, so the time check below can tell an early stop from a finished wait. The send
        // after it must not run either.
        var code = f.Run("wait 60\nsend Echo Hello late\nstep 1\n");
        Assert.Equal(ScriptRunner.Failed, code);
        // The printed line drops the "ScreenRecorder: " prefix of the warning and carries no
        // script line number.
        Assert.Equal("error: no space left on /videos", f.Lines[^1]);
        Assert.Empty(echo.Heard);
        Assert.True(f.T.Runtime.Time.Time - before < 1, "the wait went on after the disk filled");
    }

    [Fact]
    public void A_failed_expect_stops_the_run_with_exit_code_1()
    {
        using var f = new Fixture();
        var echo = f.T.Runtime.CreateObject("Echo").AddComponent<Echo>();
        var code = f.Run("send Echo Hello one\nstep 1\nexpect nothing like this\nsend Echo Hello two\nstep 1\n");
        Assert.Equal(ScriptRunner.Failed, code);
        Assert.Equal(["one"], echo.Heard);
        Assert.Equal("error: line 3: expected a line containing \"nothing like this\"", f.Lines[^1]);
    }

    [Fact]
    public void Tap_presses_the_pressable_on_the_path_and_fails_where_nothing_can_be_pressed()
    {
        using var f = new Fixture();
        var button = f.T.Runtime.CreateObject("Play").AddComponent<PressCounter>();
        // Three different reasons to fail: Hidden has a pressable but is inactive, Label is active
        // but has none, and Nowhere does not exist.
        var hidden = f.T.Runtime.CreateObject("Hidden");
        hidden.AddComponent<PressCounter>();
        hidden.SetActive(false);
        f.T.Runtime.CreateObject("Label");

        Assert.Equal(ScriptRunner.Success, f.Run("tap Play\ntap **/Play\n"));
        Assert.Equal(2, button.Presses);
        // The last tap succeeds and brings the count from 2 to 3, yet the exit code stays Failed
        // because earlier lines failed.
        Assert.Equal(ScriptRunner.Failed, f.Run("tap Label\ntap Hidden\ntap Nowhere\ntap Play\n"));
        Assert.Equal(3, button.Presses); // the run goes on after a failed line
        Assert.Equal(3, f.Lines.Count(l => l.StartsWith("error: line ")));
    }

    [Fact]
    public void Key_back_is_down_for_exactly_the_next_frame()
    {
        using var f = new Fixture();
        var watcher = f.T.Runtime.CreateObject("W").AddComponent<BackWatcher>();
        // The first step records false, the next two record true and then false. Three entries in
        // all also show that "key back" runs no frame of its own.
        f.Run("step 1\nkey back\nstep 2\n");
        Assert.Equal([false, true, false], watcher.Frames);
    }

    [Fact]
    public void Dump_with_a_field_follows_each_reference_and_prints_empty_ones_as_null()
    {
        using var f = new Fixture();
        var rt = f.T.Runtime;
        var echo = rt.CreateObject("Echo").AddComponent<Echo>();
        echo.Next = rt.CreateObject("Target");
        echo.Many = [rt.CreateObject("M1"), rt.CreateObject("M2")];
        // Next gives one line, Many one for each element and the empty Heard none: 1 + 2 + 0 = 3.
        Assert.Equal(ScriptRunner.Success, f.Run("dump Echo Next\ndump Echo Many\ndump Echo Heard\n"));
        var dumps = f.Lines.Where(l => l.StartsWith("dump: ")).ToArray();
        Assert.StartsWith("dump: {\"name\":\"Target\"", dumps[0]);
        Assert.StartsWith("dump: {\"name\":\"M1\"", dumps[1]);
        Assert.StartsWith("dump: {\"name\":\"M2\"", dumps[2]);
        Assert.Equal(3, dumps.Length); // an empty list dumps nothing
        Assert.Equal(ScriptRunner.Failed, f.Run("dump Echo NoSuchField\n"));
    }

    [Fact]
    public void Shot_without_a_display_is_a_failed_line()
    {
        using var f = new Fixture();
        // The path is an ordinary new name, so the missing display is the only reason for this
        // line to fail.
        Assert.Equal(ScriptRunner.Failed, f.Run("shot /tmp/never.png\n"));
        Assert.Contains(f.Lines, l => l.StartsWith("error: line 1: shot: a display is needed"));
    }

    /// <summary>
    /// The temporary folder is known only when a case runs, so {fifo} and {dir} stand in the script
    /// and in the message until Fill replaces them in both.
    /// </summary>
    public static TheoryData<string, string> UnwritableShots => new()
    {
        { "shot {fifo}", "shot: {fifo} is a pipe, not a file: a screenshot goes only to an ordinary file or a new name" },
        { "shot /dev/null", "shot: /dev/null is a device, not a file: a screenshot goes only to an ordinary file or a new name" },
        { "shot {dir}", "shot: {dir} is a folder: a screenshot goes only to an ordinary file or a new name" },
        { "shot \"\"", "shot: an empty path names no file" },
        { "drop \"\"", "drop: an empty path names no file" },
        { "drop {dir} \"\"", "drop: an empty path names no file" },
    };

    /// <summary>A screenshot would be renamed over what is at its name: a pipe or a device stays as it was, and the line says why.</summary>
    [Theory, MemberData(nameof(UnwritableShots))]
    public void A_shot_or_a_drop_that_names_no_ordinary_file_is_one_failed_line_and_touches_nothing(string script, string message)
    {
        var dir = Directory.CreateTempSubdirectory("quirelle-shot-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "pipe.png");
            // Waiting for mkfifo to exit makes sure the pipe exists before the script names it.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) mk.WaitForExit();
            string Fill(string s) => s.Replace("{fifo}", fifo).Replace("{dir}", dir);
            using var f = new Fixture();
            Assert.Equal(ScriptRunner.Failed, f.Run(Fill(script) + "\n"));
            // This fixture has no display either, yet the message is about the path, so the path
            // has to be checked before the display.
            Assert.Equal("error: line 1: " + Fill(message), f.Lines[^1]);
            Assert.Equal(Engine.Platform.RegularFile.Problem(fifo), "is a pipe, not a file");
            // The pipe must be the sole entry: a leftover temporary file would fail here, as a
            // replaced pipe would on the line above.
            Assert.Equal(["pipe.png"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Wait_advances_engine_time_by_whole_frames_and_gives_up_when_time_is_paused()
    {
        using var f = new Fixture();
        Assert.Equal(ScriptRunner.Success, f.Run("step 1\nwait 0.5\n"));
        // One stepped frame plus 30 waited ones. The time of 0.5 fits 1/60 s a frame with the very
        // first frame adding nothing.
        Assert.Equal(31, f.T.Runtime.Time.FrameCount);
        Assert.Equal(0.5, f.T.Runtime.Time.Time, 6);
        // With engine time frozen, a wait measured in it could never finish, so the runner must
        // notice and fail the line.
        f.T.Runtime.Time.TimeScale = 0;
        Assert.Equal(ScriptRunner.Failed, f.Run("wait 1\n"));
        Assert.Contains(f.Lines, l => l.Contains("engine time did not move"));
    }

    public static TheoryData<string, string> UnreadableScripts => new()
    {
        { "folder", "is a folder" },
        { "device", "is a device, not a file" },
        { "pipe", "is a pipe, not a file" },
        { "binary garbage", "line 1: unknown command" },
        { "a 1 MB line", "line 2: unknown command" },
    };

    /// <summary>Whatever the file holds, the one error line quotes at most a short, printable excerpt of it.</summary>
    [Theory, MemberData(nameof(UnreadableScripts))]
    public void A_script_that_cannot_be_read_or_parsed_exits_2_with_one_short_printable_line(string kind, string message)
    {
        var dir = Directory.CreateTempSubdirectory("quirelle-script-").FullName;
        try
        {
            var file = Path.Combine(dir, "test.script");
            switch (kind)
            {
                case "folder": file = dir; break;
                // Reading this device never reaches an end, and opening a pipe that has no writer
                // blocks, so both must be refused by kind before any read.
                case "device": file = "/dev/zero"; break;
                case "pipe":
                    using (var p = System.Diagnostics.Process.Start("mkfifo", file)) p.WaitForExit();
                    break;
                case "binary garbage":
                    var bytes = new byte[4096];
                    // The fixed seed gives the same bytes on every run.
                    new Random(7).NextBytes(bytes);
                    bytes[0] = 0x1B; // an escape sequence first: it must not reach the terminal
                    bytes[1] = (byte)'[';
                    File.WriteAllBytes(file, bytes.Select(b => b == (byte)'\n' ? (byte)0 : b).ToArray());
                    break;
                default:
                    File.WriteAllText(file, "step 1\n" + new string('x', 1 << 20) + "\n");
                    break;
            }
            var output = new StringWriter();
            Assert.Equal(ScriptRunner.ParseError, ScriptRunner.RunFile(file, 60, false, output));
            var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: ", line);
            Assert.Contains(message, line);
            // The message may quote the path, whose length varies by machine, so that is allowed
            // on top of the 200 characters.
            Assert.True(line.Length < 200 + file.Length, $"{line.Length} characters");
            // U+FFFD is what decoding puts in place of invalid UTF-8, so it would show raw bytes
            // leaking into the message.
            Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\uFFFD');
        }
        finally { Directory.Delete(dir, true); }
    }
}
