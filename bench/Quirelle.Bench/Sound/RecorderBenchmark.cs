/*
 * Compares two ways of encoding the same 900 pictures: through the engine's screen recorder, and
 * by piping them straight into one ffmpeg process. A small set of pictures is generated once and
 * both sides cycle through it in the same order, so the ratio reflects the recording path and not
 * the content. The recorder's time runs from creating its runtime, song included, until completion
 * is reported; the plain time runs from starting ffmpeg until it exits.
 */
using System.Diagnostics;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Engine.Video;

namespace Quirelle.Bench.Sound;

/// <summary>
/// The screen recorder writing 900 pictures (30 s at 30 fps, with the song) against ffmpeg
/// encoding the same raw pictures alone with the same settings, in the same run (best of two each).
/// </summary>
public sealed class RecorderBenchmark : IBenchmark
{
    private const int Pictures = 900;

    public string Name => "sound-recorder-900-frames";
    public string Goal => "recorder ÷ plain ffmpeg ≤ 1.3";

    /// <summary>
    /// Hands out the pictures in turn and wraps by remainder: with 30 pictures, the 31st read gets
    /// the first again. Each recording needs its own instance to start from the first picture.
    /// </summary>
    private sealed class Cycling(byte[][] frames) : IFrameSource
    {
        private int next;
        public int Width => 720;
        public int Height => 1280;
        public void ReadFrame(Span<byte> rgba) => frames[next++ % frames.Length].CopyTo(rgba);
    }

    public BenchResult Run()
    {
        // Thirty pictures of 3.7 MB take about 110 MB; holding all 900 would take over 3 GB.
        var frames = MakeFrames(30);
        var dir = Directory.CreateTempSubdirectory("quirelle-bench-rec-").FullName;
        try
        {
            // Alternate the two and keep the best of each, so that load from other work on the
            // machine weighs on both alike.
            double plain = double.MaxValue, recorder = double.MaxValue;
            for (var round = 0; round < 2; round++)
            {
                plain = Math.Min(plain, PlainFfmpeg(frames, Path.Combine(dir, $"plain{round}.mp4")));
                recorder = Math.Min(recorder, Recorder(frames, dir, $"recorded{round}.mp4"));
            }
            var ratio = recorder / plain;
            return new BenchResult($"recorder {recorder:0.00} s, plain ffmpeg {plain:0.00} s, ratio {ratio:0.00}", ratio <= 1.3);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static double Recorder(byte[][] frames, string dir, string name)
    {
        var watch = Stopwatch.StartNew();
        using var runtime = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(30), DataDir = dir });
        SoundSetup.Install(runtime, withDevice: false);
        var song = runtime.CreateObject("Song").AddComponent<AudioSource>();
        // The clip lasts 31 s and does not loop, so it outlasts the 30 s that 900 pictures cover.
        var clip = AudioClip.Create("song", 48000 * 31, 2, 48000, false);
        var data = new float[48000 * 31 * 2];
        for (var i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.02f) * 0.3f;
        clip.SetData(data, 0);
        song.Clip = clip;
        var recorder = runtime.CreateObject("Recorder").AddComponent<ScreenRecorder>();
        recorder.Audio = song;
        recorder.Frames = new Cycling(frames);
        var done = false;
        recorder.Completed += _ => done = true;
        // Throwing here ends the benchmark on a failure; otherwise the wait for completion below
        // could go on forever.
        recorder.Failed += e => throw new InvalidOperationException(e);
        runtime.Step();
        song.Play();
        recorder.StartRecording(Path.Combine(dir, name));
        runtime.RunFrames(Pictures);
        recorder.StopRecording();
        while (!done) runtime.Step();
        return watch.Elapsed.TotalSeconds;
    }

    private static double PlainFfmpeg(byte[][] frames, string output)
    {
        var s = new RecorderSettings();
        var watch = Stopwatch.StartNew();
        // Raw pictures carry no header, so the size, pixel format and rate given here must match
        // what MakeFrames produces.
        using var p = FfmpegTool.Start(s.Ffmpeg,
            new[] { "-v", "error", "-nostdin", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", "720x1280", "-framerate", "30", "-i", "pipe:0" }
                .Concat(s.VideoEncoderArguments()).Concat(new[] { "-f", "mp4", output }), redirectInput: true);
        // Reading the error stream keeps ffmpeg from blocking on a full pipe.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var stdin = p.StandardInput.BaseStream;
        for (var i = 0; i < Pictures; i++) stdin.Write(frames[i % frames.Length]);
        // Closing the pipe marks the end of the pictures; ffmpeg would otherwise keep waiting for
        // input and never exit.
        stdin.Close();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("plain ffmpeg failed");
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>Moving gradients with some noise, so the encoder has real work.</summary>
    private static byte[][] MakeFrames(int count)
    {
        // The fixed seed gives the same noise on each run, which keeps figures comparable.
        var random = new Random(7);
        var frames = new byte[count][];
        for (var f = 0; f < count; f++)
        {
            var b = frames[f] = new byte[720 * 1280 * 4];
            for (var y = 0; y < 1280; y++)
                for (var x = 0; x < 720; x++)
                {
                    var o = (y * 720 + x) * 4;
                    // The cast keeps the low eight bits, so the gradient repeats every 256 pixels:
                    // x = 300 in picture 2 gives 316, stored as 60.
                    b[o] = (byte)(x + f * 8);
                    b[o + 1] = (byte)(y / 2 + f * 4);
                    b[o + 2] = (byte)((x ^ y) + random.Next(16));
                    b[o + 3] = 255;
                }
        }
        return frames;
    }
}
