using System.Globalization;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Video;
using Quirelle.Host.Desktop;
using Quirelle.Host.Desktop.Capture;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>The desktop host's capturing class and its "AddSound", with real ffmpeg encodes.</summary>
public class CapturingTests
{
    /// <summary>Textures named 7 (a picture that changes with each read) and nothing else.</summary>
    private sealed class Pictures : INativeTextureReader
    {
        private int reads;
        public (int Width, int Height)? SizeOf(int nativeId) => nativeId == 7 ? (720, 1280) : null;

        public bool Read(int nativeId, Span<byte> rgba)
        {
            if (nativeId != 7) return false;
            // The shade rises by 8 with each read, so thirty reads of one instance run from 0 to
            // 232 without repeating and give the encoder real changes.
            var shade = (byte)(reads++ * 8);
            for (var i = 0; i < rgba.Length; i += 4) { rgba[i] = shade; rgba[i + 1] = 90; rgba[i + 2] = 200; rgba[i + 3] = 255; }
            return true;
        }
    }

    /// <summary>
    /// Climbs five folders from the test binaries to reach the content folder, so it depends on the
    /// depth of the build output.
    /// </summary>
    private static string Song => Path.Combine(AppContext.BaseDirectory, "../../../../../content/demo/songs/demo-song.mp3");

    /// <summary>
    /// The output format drops the section wrappers and leaves "key=value" lines, which callers
    /// search as text or split at "=".
    /// </summary>
    private static string Probe(string path, string entries) =>
        FfmpegTool.Run(FfmpegTool.Ffprobe, ["-v", "error", "-show_entries", entries, "-of", "default=nw=1", path], TimeSpan.FromMinutes(1));

    /// <summary>
    /// A delegate type of its own is needed because Action cannot take params arguments.
    /// </summary>
    private delegate void JniCall(string name, string signature, params object?[] args);

    /// <summary>A desktop host with its capturing class, and one capturer of 720 × 1280 reached over JNI: its method calls, and the capture folder.</summary>
    private static (DesktopHost Host, CaptureFolder Folder, string Dir, JniCall Call) Capturing(TestRuntime t)
    {
        var folder = new CaptureFolder(Path.Combine(t.DataDir, "Videos"));
        var pictures = new Pictures();
        var captures = CapturingClass.Register(t.Runtime.Host.Jni, () => pictures, folder);
        var host = new DesktopHost(t.Runtime.Host, DemoContent.Of([], Path.GetFullPath(Song), 1, 3, null, null), t.Runtime.Log, captures: captures);
        var jni = t.Runtime.Host.Jni;
        var cls = jni.FindClass(CapturingClass.Name);
        var dir = jni.CallStaticStringMethod(cls, jni.GetStaticMethodID(cls, "getDirectoryDCIM", "()Ljava/lang/String;"))!;
        var capturer = jni.NewObject(cls, jni.GetMethodID(cls, "<init>", "(Landroid/content/Context;II)V"), t.Runtime.Host.CurrentActivity, 720, 1280);
        return (host, folder, dir, (name, signature, args) => jni.CallVoidMethod(capturer, jni.GetMethodID(cls, name, signature), args));
    }

    [Fact]
    public void Capture_writes_a_silent_video_and_AddSound_adds_the_cut_song_reporting_percentages_then_the_path()
    {
        using var t = new TestRuntime();
        var (host, folder, dir, Call) = Capturing(t);
        Assert.EndsWith(Path.DirectorySeparatorChar.ToString(), dir);

        var silent = dir + "mute_capturing--030224-090509.mp4";
        Call("initCapturing", "(IIII)V", 720, 1280, 15, 3000);
        Call("startCapturing", "(Ljava/lang/String;)V", silent);
        // The pictures' buffers are filled again once written: a few of them, however many pictures.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) Call("captureFrame", "(I)V", 7);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 12L * 720 * 1280 * 4, "a new buffer for every picture");
        Call("stopCapturing", "()V");
        Assert.Throws<UnauthorizedAccessException>(() => Call("deleteFile", "(Ljava/lang/String;)V", "/etc/hostname"));

        host.Call(new HostCall("app.quirelle.ArrangeActivity", ".ArrangeActivity", "AddSound", [t.Runtime.Host.CurrentActivity, silent, "Quirelle 030224-090521.mp4"]));
        host.Sound!.Running!.Wait(TimeSpan.FromMinutes(1));

        var answers = new List<string>();
        var store = t.Runtime.CreateObject("StackManager").AddComponent<AnswerLog>();
        t.Runtime.Step();
        answers.AddRange(store.Answers);
        var final = Path.Combine(folder.WithSeparator, "Quirelle 030224-090521.mp4");
        Assert.Equal("NiceAudio?" + final, answers[^1]);
        Assert.All(answers[..^1], a => Assert.Matches(@"^\d{1,2}\?$", a));
        Assert.False(File.Exists(silent));
        var streams = Probe(final, "stream=codec_name,width,height,r_frame_rate");
        Assert.Contains("codec_name=h264", streams);
        Assert.Contains("codec_name=aac", streams);
        Assert.Contains("width=720", streams);
        Assert.Contains("height=1280", streams);
        Assert.Contains("r_frame_rate=15/1", streams);
        var seconds = double.Parse(Probe(final, "format=duration").Split('=')[1], CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 3.9, 4.1); // 60 pictures at 15 a second; the sound is padded or cut to them
        // Each picture decodes to the colour it was read with (converted to YUV 4:2:0 on the way), in order: no buffer was refilled before it was written.
        var colours = Path.Combine(t.DataDir, "colours.rgb");
        FfmpegTool.Run(FfmpegTool.Ffmpeg, ["-v", "error", "-i", final, "-vf", "scale=1:1", "-pix_fmt", "rgb24", "-f", "rawvideo", colours], TimeSpan.FromMinutes(1));
        var rgb = File.ReadAllBytes(colours);
        Assert.Equal(60 * 3, rgb.Length);
        for (var i = 0; i < 60; i++)
        {
            var (r, g, b) = (rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2]);
            Assert.True(Math.Abs(r - (byte)(i * 8)) <= 12 && Math.Abs(g - 90) <= 12 && Math.Abs(b - 200) <= 12, $"picture {i}: {r},{g},{b}");
        }
    }

    [Fact]
    public void AddSound_refuses_a_final_name_that_leaves_the_video_folder()
    {
        using var t = new TestRuntime();
        var folder = new CaptureFolder(Path.Combine(t.DataDir, "Videos"));
        // No picture is ever read here, so the texture reader may be null.
        var captures = CapturingClass.Register(t.Runtime.Host.Jni, () => null, folder);
        var host = new DesktopHost(t.Runtime.Host, DemoContent.Of([], null, 0, -1, null, null), t.Runtime.Log, captures: captures);
        string? failure = null;
        host.Sound!.Failed += f => failure = f;
        // Joined to the folder, "../outside.mp4" would land in DataDir beside Videos, which is
        // where the last assertion looks.
        host.Call(new HostCall("app.quirelle.ArrangeActivity", ".ArrangeActivity", "AddSound", [t.Runtime.Host.CurrentActivity, folder.WithSeparator + "x.mp4", "../outside.mp4"]));
        host.Sound.Running!.Wait(TimeSpan.FromMinutes(1));
        // The refusal arrives through the Failed event. The task itself must end normally, as the
        // wait above would throw if it had faulted.
        Assert.NotNull(failure);
        Assert.False(File.Exists(Path.Combine(t.DataDir, "outside.mp4")));
    }

    [Fact]
    public void In_the_Vexa_flavour_AddSound_answers_the_Vexa_store()
    {
        using var t = new TestRuntime();
        var (host, folder, dir, Call) = Capturing(t);
        var silent = dir + "mute_capturing--030224-090509.mp4";
        Call("initCapturing", "(IIII)V", 720, 1280, 15, 3000);
        Call("startCapturing", "(Ljava/lang/String;)V", silent);
        for (var i = 0; i < 10; i++) Call("captureFrame", "(I)V", 7);
        Call("stopCapturing", "()V");

        // The Vexa flavour is running: its start message went to the module.
        t.Runtime.Host.PostMessage("Intermediate", "LoadMainMenuVexa", "photo.jpg`" + Path.GetFullPath(Song) + "?0?-1`Birthday");
        // No Step has run since the start message was posted, so the host must learn the flavour
        // from the posting and not from its delivery.
        host.Call(new HostCall("app.quirelle.ArrangeActivity", ".ArrangeActivity", "AddSound", [t.Runtime.Host.CurrentActivity, silent, "Quirelle vexa.mp4"]));
        host.Sound!.Running!.Wait(TimeSpan.FromMinutes(1));
        // Both stores exist before the Step, so an answer sent to the wrong one would be seen.
        var standard = t.Runtime.CreateObject("StackManager").AddComponent<AnswerLog>();
        var vexa = t.Runtime.CreateObject("StackManagerVexa").AddComponent<AnswerLog>();
        t.Runtime.Step();

        Assert.Empty(standard.Answers);
        Assert.Equal("NiceAudio?" + Path.Combine(folder.WithSeparator, "Quirelle vexa.mp4"), vexa.Answers[^1]);
    }

    /// <summary>Texture 7 as noise, which no encoder can squeeze: a capture of it fills a small disk quickly.</summary>
    private sealed class Noise : INativeTextureReader
    {
        /// <summary>
        /// The fixed seed gives the same noise on each run.
        /// </summary>
        private readonly Random random = new(7);
        public (int Width, int Height)? SizeOf(int nativeId) => (320, 240);
        public bool Read(int nativeId, Span<byte> rgba) { random.NextBytes(rgba); return true; }
    }

    /// <summary>
    /// Writes a shell script and marks it executable, so the capturer can start it as its encoder.
    /// This works only where Unix file modes and /bin/sh exist.
    /// </summary>
    private static string StandIn(string dir, string script)
    {
        var path = Path.Combine(dir, "encoder-stand-in");
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// An encoder that dies on a full disk, or one that stops reading, must not hold the engine's
    /// frame: the capture ends at once with one reason, and nothing it wrote is left.
    /// </summary>
    [Theory]
    [InlineData("full disk")]
    [InlineData("stalled encoder")]
    public void A_capture_whose_encoder_fails_ends_at_once_with_one_reason_and_leaves_nothing(string fault)
    {
        using var t = new TestRuntime();
        var tools = Directory.CreateDirectory(Path.Combine(t.DataDir, "tools")).FullName;
        using var disk = fault == "full disk" ? Quirelle.Engine.Tests.SmallDisk.TryMount(kilobytes: 512) : null;
        var folder = disk?.Folder ?? Directory.CreateDirectory(Path.Combine(t.DataDir, "Videos")).FullName;
        // Only the stalled encoder may meet the stall limit: the full disk is found by the encoder's
        // own end, however long a busy machine takes to start it.
        var stall = fault == "stalled encoder" ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromMinutes(2);
        var capturer = new FrameCapturer(() => new Noise(), new CaptureFolder(folder), 320, 240) { StallLimit = stall, FinishLimit = TimeSpan.FromSeconds(30) };
        if (fault == "stalled encoder") capturer.Encoder = StandIn(tools, "exec sleep 600");
        // Without a small disk of its own (not root), an encoder whose writes fail as a full disk's do.
        else if (disk == null) capturer.Encoder = StandIn(tools, "head -c 2000000 >/dev/null\necho 'Error writing trailer: No space left on device' >&2\nexit 1");
        var failures = new List<string>();
        var failed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        capturer.Failed += reason =>
        {
            lock (failures) failures.Add(reason);
            failed.TrySetResult();
        };

        capturer.InitCapturing(320, 240, 15, 8000);
        capturer.StartCapturing(Path.Combine(folder, "mute_capturing.mp4"));
        for (var i = 0; i < 3000 && !failed.Task.IsCompleted; i++) capturer.CaptureFrame(7);
        // Pictures stop being taken as soon as the encoder has gone; its reason follows once it has ended.
        Assert.True(failed.Task.Wait(TimeSpan.FromMinutes(1)), "the capture did not fail");
        capturer.CaptureFrame(7); // a picture after the failure returns at once
        capturer.StopCapturing();
        var finished = Assert.Throws<AggregateException>(() => capturer.Finished!.Wait(TimeSpan.FromMinutes(1)));

        var reason = Assert.Single(failures.ToArray());
        Assert.Equal(reason, finished.InnerException!.Message);
        if (fault == "full disk") Assert.Equal($"no space left on {folder}", reason);
        else Assert.Contains("took no picture", reason);
        Assert.Empty(disk?.Files() ?? Directory.GetFileSystemEntries(folder));
    }

    /// <summary>Stands in for the state store: keeps the answers it is sent.</summary>
    public sealed class AnswerLog : Engine.Core.Component
    {
        public List<string> Answers { get; } = new();
        /// <summary>
        /// Messages find this method by its name, so renaming it would leave the list empty.
        /// </summary>
        public void SoundAdded(string status) => Answers.Add(status);
    }
}
