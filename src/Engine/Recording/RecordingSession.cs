using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quirelle.Engine.Video;

namespace Quirelle.Engine.Recording;

/// <summary>
/// One recording in progress. Pictures are queued to a worker that pipes them to an ffmpeg
/// encoder (H.264 into a temporary file) while the engine draws on; sound is written as raw
/// floats to a second temporary file. <see cref="Finish"/> (on a worker) ends the encoder,
/// adds the sound as AAC, and moves the result to its final name; on any failure the
/// temporary files are removed and nothing appears under the final name.
/// </summary>
internal sealed class RecordingSession
{
    private readonly RecorderSettings settings;
    private readonly int sourceWidth, sourceHeight;
    private readonly int sampleRate, channels;
    private readonly BlockingCollection<byte[]> queue = new(boundedCapacity: 8);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly Process encoder;
    private readonly Thread writer;
    private readonly FileStream audio;
    private readonly string videoTemp, audioTemp;
    private readonly System.Text.StringBuilder encoderErrors = new();
    private volatile string? failure;

    public RecordingSession(string finalPath, RecorderSettings settings, int sourceWidth, int sourceHeight, int sampleRate, int channels)
    {
        FinalPath = finalPath;
        this.settings = settings;
        this.sourceWidth = sourceWidth;
        this.sourceHeight = sourceHeight;
        this.sampleRate = sampleRate;
        this.channels = channels;
        videoTemp = RecordingFiles.Temporary(finalPath, "video");
        audioTemp = RecordingFiles.Temporary(finalPath, "audio");
        audio = new FileStream(audioTemp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
        try
        {
            encoder = FfmpegTool.Start(settings.Ffmpeg, EncoderArguments(), redirectInput: true);
        }
        catch (Exception)
        {
            audio.Dispose();
            RecordingFiles.TryDelete(audioTemp);
            throw;
        }
        encoder.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (encoderErrors) encoderErrors.AppendLine(e.Data); };
        encoder.BeginErrorReadLine();
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "recorder encode" };
        writer.Start();
    }

    public string FinalPath { get; }
    public long FramesQueued { get; private set; }
    public long AudioFrames { get; private set; }
    public int FrameBytes => sourceWidth * sourceHeight * 4;

    public byte[] RentFrame() => spare.TryTake(out var b) ? b : new byte[FrameBytes];

    /// <summary>Queues a picture (blocks while the encoder is eight pictures behind).</summary>
    public void AddFrame(byte[] rgba, int copies)
    {
        for (var i = 0; i < copies; i++)
        {
            queue.Add(rgba);
            FramesQueued++;
        }
    }

    public void AddAudio(ReadOnlySpan<float> interleaved)
    {
        audio.Write(MemoryMarshal.AsBytes(interleaved));
        AudioFrames += interleaved.Length / channels;
    }

    /// <summary>Ends the recording and returns the final path; throws with the reason when it failed.</summary>
    public string Finish(TimeSpan timeLimit)
    {
        try
        {
            queue.CompleteAdding();
            writer.Join();
            PadAudioToVideo();
            audio.Dispose();
            if (!encoder.WaitForExit(timeLimit))
            {
                try { encoder.Kill(true); } catch (InvalidOperationException) { }
                throw new TimeoutException("the video encoder did not finish in time");
            }
            encoder.WaitForExit();
            if (encoder.ExitCode != 0 || failure != null)
            {
                string errors;
                lock (encoderErrors) errors = encoderErrors.ToString();
                throw new IOException($"video encoding failed: {failure ?? FfmpegTool.LastLine(errors)}");
            }
            if (FramesQueued == 0) throw new IOException("nothing was recorded");
            var muxed = RecordingFiles.Temporary(FinalPath, "mp4");
            try
            {
                FfmpegTool.Run(settings.Ffmpeg, MuxArguments(muxed), timeLimit);
                return RecordingFiles.Publish(muxed, FinalPath);
            }
            finally { RecordingFiles.TryDelete(muxed); }
        }
        finally
        {
            audio.Dispose();
            encoder.Dispose();
            RecordingFiles.TryDelete(videoTemp);
            RecordingFiles.TryDelete(audioTemp);
        }
    }

    /// <summary>Sound that stopped early (or never came: no mixer) is filled with silence, so the file always has a sound track as long as its pictures.</summary>
    private void PadAudioToVideo()
    {
        var wanted = (long)Math.Round((double)FramesQueued / settings.FrameRate * sampleRate);
        var missing = (wanted - AudioFrames) * channels * sizeof(float);
        if (missing <= 0) return;
        var zeros = new byte[Math.Min(missing, 1 << 16)];
        for (var left = missing; left > 0; left -= zeros.Length) audio.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        AudioFrames = wanted;
    }

    /// <summary>Drops the recording and its temporary files.</summary>
    public void Abort()
    {
        failure ??= "aborted";
        queue.CompleteAdding();
        try { if (!encoder.HasExited) encoder.Kill(true); } catch (InvalidOperationException) { }
        writer.Join(TimeSpan.FromSeconds(5));
        audio.Dispose();
        encoder.Dispose();
        RecordingFiles.TryDelete(videoTemp);
        RecordingFiles.TryDelete(audioTemp);
    }

    private void WriteLoop()
    {
        var stdin = encoder.StandardInput.BaseStream;
        byte[]? last = null;
        foreach (var frame in queue.GetConsumingEnumerable())
        {
            if (failure == null)
            {
                try { stdin.Write(frame, 0, frame.Length); }
                catch (IOException e) { failure = $"the encoder stopped taking pictures ({e.Message})"; }
            }
            // A picture queued several times is handed back once, after its last copy.
            if (last != null && !ReferenceEquals(last, frame)) spare.Add(last);
            last = frame;
        }
        try { stdin.Close(); } catch (IOException) { }
    }

    private IEnumerable<string> EncoderArguments()
    {
        var s = settings;
        var args = new List<string>
        {
            "-v", "error", "-nostdin", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{sourceWidth}x{sourceHeight}", "-framerate", s.FrameRate.ToString(CultureInfo.InvariantCulture),
            "-i", "pipe:0",
        };
        if (sourceWidth != s.Width || sourceHeight != s.Height) args.AddRange(new[] { "-vf", $"scale={s.Width}:{s.Height}" });
        args.AddRange(new[]
        {
            "-c:v", "libx264", "-preset", s.Preset, "-pix_fmt", "yuv420p",
            "-b:v", s.VideoBitRate.ToString(CultureInfo.InvariantCulture),
            "-maxrate", s.VideoBitRate.ToString(CultureInfo.InvariantCulture),
            "-bufsize", (2 * s.VideoBitRate).ToString(CultureInfo.InvariantCulture),
            "-g", s.KeyFrameInterval.ToString(CultureInfo.InvariantCulture),
            "-keyint_min", s.KeyFrameInterval.ToString(CultureInfo.InvariantCulture),
            "-sc_threshold", "0",
            "-r", s.FrameRate.ToString(CultureInfo.InvariantCulture),
            "-f", "mp4", videoTemp,
        });
        return args;
    }

    private IEnumerable<string> MuxArguments(string output) => new[]
    {
        "-v", "error", "-nostdin", "-y",
        "-i", videoTemp,
        "-f", "f32le", "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-ac", channels.ToString(CultureInfo.InvariantCulture), "-i", audioTemp,
        "-map", "0:v:0", "-map", "1:a:0", "-c:v", "copy",
        "-c:a", "aac", "-b:a", settings.AudioBitRate.ToString(CultureInfo.InvariantCulture),
        "-movflags", "+faststart", "-f", "mp4", output,
    };
}
