/*
 * Records short runs of an engine through a real encoder process and checks the resulting files
 * with ffprobe and ffmpeg. Rig supplies an engine with a playing song, a recorder and the lists
 * its Completed and Failed events fill; a test starts the recording, runs frames, stops it and
 * then keeps stepping, because the outcome is reported in a later frame. The failure tests swap
 * the encoder for a command or script that misbehaves, or interrupt it, and expect one reason and
 * no file left behind. The last test works on the ledger of temporary files without a recorder.
 */
using System.Globalization;
using System.Text.Json;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Tests.Audio;

namespace Quirelle.Engine.Tests.Recording;

public sealed class ScreenRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with an empty folder of
    /// its own and can assert on everything in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-rec-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A picture whose grey level follows the engine frame count.</summary>
    private sealed class CountingPicture(Quirelle.Engine.Core.EngineRuntime runtime, int width = 720, int height = 1280) : IFrameSource
    {
        public int Width => width;
        public int Height => height;
        /// <summary>
        /// Counts how often a picture was really asked for, which the test with uneven frames
        /// compares with the number of frames run.
        /// </summary>
        public int Reads;

        public void ReadFrame(Span<byte> rgba)
        {
            Reads++;
            // All four channels, alpha included, get the same byte. Frame 10 gives 40, and frame
            // 64 wraps round to 0 because 64 * 4 is 256.
            rgba.Fill((byte)(runtime.Time.FrameCount * 4 % 256));
        }
    }

    /// <summary>
    /// The caller owns the returned engine and has to dispose it. One frame has been run and the
    /// song is already playing on return, so a recording started next has sound from its beginning.
    /// </summary>
    private (TestEngine Engine, ScreenRecorder Recorder, List<string> Done, List<string> Failed) Rig(double fps = 60)
    {
        var engine = new TestEngine(fps);
        SoundSetup.Install(engine.Runtime, withDevice: false);
        var song = engine.Runtime.CreateObject("Song").AddComponent<AudioSource>();
        song.Clip = AudioTestRig.Sine(440, 48000, 5, 0.5f);
        var recorder = engine.Runtime.CreateObject("Recorder").AddComponent<ScreenRecorder>();
        recorder.Audio = song;
        recorder.Frames = new CountingPicture(engine.Runtime);
        var done = new List<string>();
        var failed = new List<string>();
        recorder.Completed += done.Add;
        recorder.Failed += failed.Add;
        engine.Runtime.Step();
        song.Play();
        return (engine, recorder, done, failed);
    }

    private static void RunUntilFinished(TestEngine engine, ScreenRecorder recorder)
    {
        // Ten steps are the upper bound, so a recorder that never finishes does not hang the test;
        // the assertions after the call then fail.
        for (var i = 0; i < 10 && recorder.IsFinishing; i++) engine.Runtime.Step();
    }

    [Theory]
    [InlineData(60, 90)]  // 1.5 s
    [InlineData(24, 40)]  // 1.667 s on a clock slower than the video's 30 pictures per second
    public void The_file_has_the_fixed_settings_sound_and_the_recorded_duration(double fps, int frames)
    {
        var (engine, recorder, done, failed) = Rig(fps);
        using var _ = engine;
        var path = Path.Combine(dir, "take.mp4");
        Assert.True(recorder.StartRecording(path));
        engine.Runtime.RunFrames(frames);
        Assert.True(recorder.Audio!.IsPlaying);
        recorder.StopRecording();
        Assert.False(recorder.Audio.IsPlaying); // the song stops with the recording
        // The clock is fixed, so the expected length follows from the frame count and not from how
        // long the test took: 90 / 60 is 1.5 s and 40 / 24 is about 1.667 s.
        var recorded = frames / fps;
        RunUntilFinished(engine, recorder);

        Assert.Empty(failed);
        Assert.Equal(new[] { path }, done);
        // GetFiles lists hidden names too on Unix, so this also shows that no temporary picture or
        // sound file stayed behind.
        Assert.Equal(new[] { "take.mp4" }, Directory.GetFiles(dir).Select(Path.GetFileName));

        using var probe = JsonDocument.Parse(MediaTool.Run("ffprobe", "-v", "error", "-show_streams", "-show_format", "-of", "json", path));
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        var audio = streams.Single(s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal("h264", video.GetProperty("codec_name").GetString());
        Assert.Equal(720, video.GetProperty("width").GetInt32());
        Assert.Equal(1280, video.GetProperty("height").GetInt32());
        // The video's rate stays at 30 pictures per second whether the engine runs at 60 or at 24
        // frames per second.
        Assert.Equal("30/1", video.GetProperty("r_frame_rate").GetString());
        Assert.Equal("aac", audio.GetProperty("codec_name").GetString());
        var videoSeconds = double.Parse(video.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
        var audioSeconds = double.Parse(audio.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
        // The tolerance is one picture at 30 per second, so a take of 1.5 s may measure from about
        // 1.467 to 1.533 s.
        Assert.InRange(videoSeconds, recorded - 1 / 30.0, recorded + 1 / 30.0);
        Assert.InRange(audioSeconds, recorded - 1 / 30.0, recorded + 1 / 30.0);

        // The sound is the song's: a sine of amplitude 0.5 has an RMS of about 0.354.
        var pcm = Path.Combine(dir, "sound.f32");
        // The sound is decoded to raw 32-bit floats with two interleaved channels, hence 4 bytes
        // per sample below and the left channel at the even indices.
        MediaTool.Run("ffmpeg", "-v", "error", "-i", path, "-f", "f32le", "-ac", "2", pcm);
        var bytes = File.ReadAllBytes(pcm);
        File.Delete(pcm);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        var left = samples.Where((_, i) => i % 2 == 0).ToArray();
        // 4,800 samples are dropped at each end, 0.1 s at 48,000 Hz, so that a quiet start or end
        // of the track does not pull the average down.
        var rms = Math.Sqrt(left.Skip(4800).Take(left.Length - 9600).Average(v => (double)v * v));
        Assert.InRange(rms, 0.32, 0.38);
    }

    /// <summary>A clock whose frames alternate between 1/45 s and 1/20 s, as a busy real clock might.</summary>
    private sealed class UnevenClock : Quirelle.Engine.Timing.IClock
    {
        private int n;
        /// <summary>
        /// The count starts at 0, so the first frame lasts 1/45 s and the second 1/20 s.
        /// </summary>
        public double NextFrame() => n++ % 2 == 0 ? 1 / 45.0 : 1 / 20.0;
    }

    [Fact]
    public void Uneven_frames_are_paced_by_engine_time()
    {
        using var runtime = new Quirelle.Engine.Core.EngineRuntime(new Quirelle.Engine.Core.EngineOptions { Clock = new UnevenClock(), DataDir = dir });
        runtime.Background.Deterministic = true; // hand the finished file over on the next frame
        SoundSetup.Install(runtime, withDevice: false);
        var recorder = runtime.CreateObject("Recorder").AddComponent<ScreenRecorder>();
        var picture = new CountingPicture(runtime);
        recorder.Frames = picture;
        string? done = null;
        recorder.Completed += p => done = p;
        runtime.Step();
        var path = Path.Combine(dir, "uneven.mp4");
        recorder.StartRecording(path);
        runtime.RunFrames(60);
        recorder.StopRecording();
        var recorded = recorder.RecordedSeconds;
        // The same bounded wait as RunUntilFinished, written out because that helper takes a
        // TestEngine and this test builds its runtime directly.
        for (var i = 0; i < 10 && recorder.IsFinishing; i++) runtime.Step();

        Assert.Equal(path, done);
        // Nothing played, yet the file carries a silent sound track as long as its pictures.
        var durations = MediaTool.Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,duration", "-of", "csv=p=0", path)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim().Split(','))
            .ToDictionary(f => f[0], f => double.Parse(f[1], CultureInfo.InvariantCulture));
        // The 60 frames hold 30 of each length, whichever comes first after the earlier step:
        // about 0.667 s plus 1.5 s, so 2.167 s.
        Assert.Equal(30 / 45.0 + 30 / 20.0, recorded, 6);
        Assert.InRange(durations["video"], recorded - 1 / 30.0, recorded + 1 / 30.0);
        Assert.InRange(durations["audio"], recorded - 1 / 30.0, recorded + 1 / 30.0);
        // At 30 pictures per second, 2.167 s need about 65 pictures, more than the 60 frames run.
        // A frame of 1/20 s spans more than one picture, while one of 1/45 s may need none.
        Assert.True(picture.Reads < 60); // long frames repeat their picture instead of reading it again
    }

    [Fact]
    public void An_existing_file_is_never_overwritten()
    {
        var (engine, recorder, done, _) = Rig();
        using var _e = engine;
        var path = Path.Combine(dir, "take.mp4");
        File.WriteAllText(path, "keep me");
        recorder.StartRecording(path);
        engine.Runtime.RunFrames(10);
        recorder.StopRecording();
        RunUntilFinished(engine, recorder);

        Assert.Equal("keep me", File.ReadAllText(path));
        // The number goes before the extension, and the event reports the path really written, not
        // the one asked for.
        Assert.Equal(Path.Combine(dir, "take (1).mp4"), Assert.Single(done));
        // The size shows that the renamed file holds a recording and is not just an empty file
        // reserving the name.
        Assert.True(new FileInfo(done[0]).Length > 1000);
    }

    [Fact]
    public void A_failed_encoder_reports_an_error_and_leaves_no_file()
    {
        var (engine, recorder, done, failed) = Rig();
        using var _e = engine;
        // The Unix command false starts normally and exits at once with code 1, so StartRecording
        // still succeeds and the failure has to be noticed later.
        recorder.Settings = recorder.Settings with { Ffmpeg = "false" };
        var path = Path.Combine(dir, "broken.mp4");
        Assert.True(recorder.StartRecording(path));
        engine.Runtime.RunFrames(20);
        recorder.StopRecording();
        RunUntilFinished(engine, recorder);

        Assert.Empty(done);
        Assert.NotEmpty(Assert.Single(failed));
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void An_encoder_that_takes_no_picture_stops_the_recording_instead_of_holding_the_frame()
    {
        var (engine, recorder, done, failed) = Rig();
        using var _e = engine;
        var encoder = Path.Combine(dir, "stalled-encoder");
        // The script never reads its input. With exec the shell becomes the sleep itself, so
        // ending the process leaves no child running for the rest of the 600 seconds.
        File.WriteAllText(encoder, "#!/bin/sh\nexec sleep 600\n");
        File.SetUnixFileMode(encoder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        // The short limit keeps the test quick. One picture is 720 * 1280 * 4 = 3,686,400 bytes,
        // far more than a pipe usually buffers, so writing it blocks when nobody reads.
        recorder.Settings = recorder.Settings with { Ffmpeg = encoder, StallLimit = TimeSpan.FromMilliseconds(300) };
        Assert.True(recorder.StartRecording(Path.Combine(dir, "take.mp4")));
        for (var i = 0; i < 600 && failed.Count == 0; i++) engine.Runtime.Step();
        RunUntilFinished(engine, recorder);

        Assert.Empty(done);
        Assert.Contains("took no picture", Assert.Single(failed));
        // StopRecording is not called in this test, so the recorder must have left the recording
        // state by itself.
        Assert.False(recorder.IsRecording);
        Assert.Empty(Directory.GetFiles(dir).Where(f => !f.EndsWith("stalled-encoder")));
    }

    [Fact]
    public void A_full_disk_stops_the_recording_at_once_with_one_reason_and_leaves_nothing()
    {
        // A small file system of its own when the test may mount one; elsewhere an encoder
        // whose writes fail as they do on a full disk.
        using var disk = SmallDisk.TryMount(kilobytes: 512);
        // TryMount gives null where no disk can be mounted; the recording then goes to the
        // ordinary test folder and the script below plays the full disk.
        var folder = disk?.Folder ?? dir;
        var (engine, recorder, done, failed) = Rig();
        using var _e = engine;
        if (disk == null)
        {
            var encoder = Path.Combine(dir, "full-disk-encoder");
            // The script takes 100,000 bytes, less than one picture, and then fails with the error
            // text and exit code that an encoder on a full disk would give.
            File.WriteAllText(encoder, "#!/bin/sh\nhead -c 100000 >/dev/null\necho 'Error writing trailer: No space left on device' >&2\nexit 1\n");
            File.SetUnixFileMode(encoder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
            recorder.Settings = recorder.Settings with { Ffmpeg = encoder };
        }
        var log = new Quirelle.Engine.Platform.CaptureLogSink();
        engine.Runtime.Log.AddSink(log);
        Assert.True(recorder.StartRecording(Path.Combine(folder, "take.mp4")));
        for (var i = 0; i < 600 && failed.Count == 0; i++) engine.Runtime.Step();
        RunUntilFinished(engine, recorder);

        Assert.Empty(done);
        Assert.Equal($"no space left on {folder}", Assert.Single(failed));
        // One fault must give one line: a warning from the encoder followed by an error from the
        // recorder would fail here.
        Assert.Single(log.Lines, l => l.Level >= Quirelle.Engine.Platform.LogLevel.Warn);
        Assert.False(recorder.IsRecording);
        // The loop allows 600 frames, which is 10 s at 60 per second. A time under 9 s shows that
        // the failure ended the recording and not the end of the loop.
        Assert.True(recorder.RecordedSeconds < 9, $"recorded on to {recorder.RecordedSeconds} s");
        Assert.Empty(disk?.Files() ?? Directory.GetFiles(dir).Where(f => !f.EndsWith("full-disk-encoder")).ToArray());
        // The entry that listed this recording's temporary files has to go as well, or a later
        // sweep would still find it.
        Assert.Empty(Directory.GetFiles(RecordingFiles.LedgerFolder(engine.Runtime.DataDir)));
    }

    [Fact]
    public void An_interrupt_from_another_thread_ends_the_encoder_and_leaves_no_file()
    {
        var (engine, recorder, done, failed) = Rig();
        using var _e = engine;
        Assert.True(recorder.StartRecording(Path.Combine(dir, "take.mp4")));
        engine.Runtime.RunFrames(10);
        var interrupt = new Thread(() => recorder.Interrupt("interrupted"));
        interrupt.Start();
        // No frame runs while this thread waits, so Interrupt has to return without help from the
        // engine's loop. The steps after it give the failure time to be reported.
        interrupt.Join();
        for (var i = 0; i < 100 && failed.Count == 0; i++) engine.Runtime.Step();
        Assert.Equal(["interrupted"], failed);
        Assert.Empty(done);
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void The_sweep_removes_what_a_dead_recording_left_and_keeps_what_a_live_one_writes()
    {
        var data = Path.Combine(dir, "data");
        // Makes a hidden file such as .dead.mp4.video-1.tmp, the form of temporary name that the
        // sweep is willing to delete.
        string Leftover(string name) { var p = Path.Combine(dir, $".{name}.video-1.tmp"); File.WriteAllText(p, "x"); return p; }
        var dead = Leftover("dead.mp4");
        var alive = Leftover("alive.mp4");
        var unrelated = Path.Combine(dir, "photo.jpg");
        File.WriteAllText(unrelated, "keep");
        // A process that has already exited supplies a real process id whose owner is gone, which
        // is how the sweep can tell an abandoned entry.
        using (var gone = System.Diagnostics.Process.Start("true")!)
        {
            gone.WaitForExit();
            Directory.CreateDirectory(RecordingFiles.LedgerFolder(data));
            // The entry names the photo as well as the temporary file, so being listed is shown
            // not to be enough for a file to be removed.
            File.WriteAllText(Path.Combine(RecordingFiles.LedgerFolder(data), $"{gone.Id}-1.json"),
                JsonSerializer.Serialize(new { Pid = gone.Id, StartedTicks = DateTime.UtcNow.Ticks, Files = new[] { dead, unrelated } }));
        }
        // This entry is made by the running test process, so its owner is alive during the sweep.
        // The returned value is the path of the entry's file, as the last assertion shows.
        var mine = RecordingFiles.Enter(data, [alive]);
        Assert.NotNull(mine);

        Assert.Equal(1, RecordingFiles.SweepAbandoned(data));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(alive));
        Assert.True(File.Exists(unrelated)); // only hidden temporary names are ever removed
        // The dead process's entry is deleted together with its leftover, and the live one is the
        // only entry that remains.
        Assert.Equal([mine], Directory.GetFiles(RecordingFiles.LedgerFolder(data)));
    }
}
