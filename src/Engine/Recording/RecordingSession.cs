using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using Quirelle.Engine.Processes;

namespace Quirelle.Engine.Recording;

/// <summary>
/// One recording in progress. Pictures are queued to a worker that pipes them to an ffmpeg
/// encoder (H.264 into a temporary file) while the engine draws on; sound is written as raw
/// floats to a second temporary file. <see cref="Finish"/> (on a worker) ends the encoder,
/// adds the sound as AAC, and moves the result to its final name. The first failed write
/// (a full disk, an encoder that stopped) or <see cref="Cancel"/> (from any thread) ends the
/// encoders; either way the temporary files are removed and nothing appears under the final name.
/// </summary>
internal sealed class RecordingSession
{
    private readonly RecorderSettings settings;
    private readonly int sourceWidth, sourceHeight;
    private readonly EncoderInput input;
    private readonly int sampleRate, channels;
    private readonly BlockingCollection<byte[]> queue = new(boundedCapacity: 8);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly ToolGroup tools = new();
    private readonly ToolProcess encoder;
    private readonly Thread writer;
    private readonly FileStream audio;
    private readonly string videoTemp, audioTemp, muxTemp, folder;
    private readonly string? ledgerEntry;
    private Exception? failed;
    private int cleaned;

    public RecordingSession(string finalPath, RecorderSettings settings, int sourceWidth, int sourceHeight, int sampleRate, int channels, string? dataDir = null)
    {
        FinalPath = finalPath;
        this.settings = settings;
        this.sourceWidth = sourceWidth;
        input = new EncoderInput(settings, sourceWidth, sourceHeight);
        this.sourceHeight = sourceHeight;
        this.sampleRate = sampleRate;
        this.channels = channels;
        folder = Path.GetDirectoryName(finalPath) ?? ".";
        videoTemp = RecordingFiles.Temporary(finalPath, "video");
        audioTemp = RecordingFiles.Temporary(finalPath, "audio");
        muxTemp = RecordingFiles.Temporary(finalPath, "mp4");
        // Listed before any of them exists, so a kill at any moment leaves nothing the next start cannot find.
        if (dataDir != null) ledgerEntry = RecordingFiles.Enter(dataDir, [videoTemp, audioTemp, muxTemp]);
        try
        {
            // Unbuffered: a write that fails fails at once, and closing has nothing left to flush.
            audio = new FileStream(audioTemp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            encoder = StartTool(EncoderArguments(), redirectInput: true);
        }
        catch (Exception e)
        {
            audio?.Dispose();
            RecordingFiles.TryDelete(audioTemp);
            RecordingFiles.Leave(ledgerEntry);
            if (ToolFailure.IsDiskFull(e)) throw ToolFailure.DiskFull(folder, e);
            throw;
        }
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "recorder encode" };
        writer.Start();
    }

    public string FinalPath { get; }
    public long FramesQueued { get; private set; }
    public long AudioFrames { get; private set; }
    public int FrameBytes => sourceWidth * sourceHeight * 4;

    /// <summary>Why the recording cannot go on (the first failure), or null while it can.</summary>
    public string? Failure => Volatile.Read(ref failed)?.Message;

    private bool HasFailed => Volatile.Read(ref failed) != null;

    public byte[] RentFrame() => spare.TryTake(out var b) ? b : new byte[FrameBytes];

    /// <summary>Queues a picture (blocks while the encoder is eight pictures behind); after a failure pictures are dropped.</summary>
    public void AddFrame(byte[] rgba, int copies)
    {
        for (var i = 0; i < copies && !HasFailed; i++)
        {
            try
            {
                // An encoder that is alive but takes nothing would hold the engine's frame for good.
                if (!queue.TryAdd(rgba, (int)settings.StallLimit.TotalMilliseconds))
                {
                    Fail(new IOException($"the video encoder took no picture for {settings.StallLimit.TotalSeconds:0.#} s"));
                    return;
                }
            }
            catch (InvalidOperationException) { return; } // cancelled meanwhile
            FramesQueued++;
        }
    }

    public void AddAudio(ReadOnlySpan<float> interleaved)
    {
        if (HasFailed) return;
        try { audio.Write(MemoryMarshal.AsBytes(interleaved)); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Fail(ToolFailure.Describe(e, folder));
            return;
        }
        AudioFrames += interleaved.Length / channels;
    }

    /// <summary>Stops the recording from any thread (an interrupt): the encoders end, and <see cref="Finish"/> or <see cref="Abort"/> removes the files.</summary>
    public void Cancel(string reason) => Fail(new IOException(reason));

    /// <summary>The first failure wins (from any thread); the encoders end and no more start.</summary>
    private void Fail(Exception reason)
    {
        Interlocked.CompareExchange(ref failed, reason, null);
        queue.CompleteAdding();
        tools.StopAll();
    }

    /// <summary>In a session of its own (<see cref="ToolStart.OwnSession"/>): the program ends its encoders itself on a Ctrl-C and says why.</summary>
    private ToolProcess StartTool(IEnumerable<string> args, bool redirectInput = false) =>
        tools.Start(settings.Ffmpeg, args, new ToolStart(RedirectInput: redirectInput, OwnSession: true))
        ?? throw Volatile.Read(ref failed) ?? new IOException("the recording has ended");

    /// <summary>Ends the recording and returns the final path; throws with the reason when it failed.</summary>
    public string Finish(TimeSpan timeLimit)
    {
        try
        {
            queue.CompleteAdding();
            if (!writer.Join(timeLimit))
            {
                // Stopping the encoder fails the writer's last write, and the writer ends.
                Fail(new IOException("the video encoder did not take its pictures in time"));
                writer.Join(TimeSpan.FromSeconds(5));
            }
            if (!HasFailed) PadAudioToVideo();
            audio.Dispose();
            if (!encoder.WaitForExit(timeLimit))
            {
                encoder.Kill();
                throw new TimeoutException("the video encoder did not finish in time");
            }
            encoder.WaitForExit();
            ThrowIfFailed();
            if (encoder.ExitCode != 0) throw encoder.Failure("video encoding failed", folder);
            if (FramesQueued == 0) throw new IOException("nothing was recorded");
            Mux(timeLimit);
            return RecordingFiles.Publish(muxTemp, FinalPath);
        }
        catch (IOException e) when (e is not ToolFailure && ToolFailure.IsDiskFull(e))
        {
            throw ToolFailure.DiskFull(folder, e);
        }
        finally { CleanUp(); }
    }

    private void ThrowIfFailed()
    {
        if (Volatile.Read(ref failed) is { } f) throw f is ToolFailure ? f : new IOException(f.Message, f);
    }

    private void Mux(TimeSpan timeLimit)
    {
        ThrowIfFailed();
        var p = StartTool(MuxArguments(muxTemp));
        if (!p.WaitForExit(timeLimit))
        {
            p.Kill();
            throw new TimeoutException("adding the sound did not finish in time");
        }
        p.WaitForExit();
        ThrowIfFailed();
        if (p.ExitCode != 0) throw p.Failure("adding the sound failed", folder);
    }

    /// <summary>Sound that stopped early (or never came: no mixer) is filled with silence, so the file always has a sound track as long as its pictures.</summary>
    private void PadAudioToVideo()
    {
        var wanted = (long)Math.Round((double)FramesQueued / settings.FrameRate * sampleRate);
        var missing = (wanted - AudioFrames) * channels * sizeof(float);
        if (missing <= 0) return;
        var zeros = new byte[Math.Min(missing, 1 << 16)];
        try
        {
            for (var left = missing; left > 0; left -= zeros.Length) audio.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        catch (IOException e) { Fail(ToolFailure.Describe(e, folder)); return; }
        AudioFrames = wanted;
    }

    /// <summary>Drops the recording and its temporary files.</summary>
    public void Abort()
    {
        Fail(new IOException("aborted"));
        writer.Join(TimeSpan.FromSeconds(5));
        CleanUp();
    }

    /// <summary>Once: the encoders end, every temporary file goes, and the ledger entry with them. Never throws.</summary>
    private void CleanUp()
    {
        if (Interlocked.Exchange(ref cleaned, 1) != 0) return;
        tools.Dispose();
        try { audio.Dispose(); } catch (IOException) { }
        RecordingFiles.TryDelete(videoTemp);
        RecordingFiles.TryDelete(audioTemp);
        RecordingFiles.TryDelete(muxTemp);
        RecordingFiles.Leave(ledgerEntry);
    }

    private void WriteLoop()
    {
        var stdin = encoder.Input;
        byte[]? last = null;
        foreach (var frame in queue.GetConsumingEnumerable())
        {
            if (!HasFailed)
            {
                try { input.Write(stdin, frame); }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // The encoder has gone: its own last words say why (a full disk, most often).
                    encoder.WaitForExit(TimeSpan.FromSeconds(2));
                    Fail(encoder.Failure($"the encoder stopped taking pictures ({e.Message})", folder));
                }
            }
            // A picture queued several times is handed back once, after its last copy.
            if (last != null && !ReferenceEquals(last, frame)) spare.Add(last);
            last = frame;
        }
        try { stdin.Close(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private IEnumerable<string> EncoderArguments()
    {
        var s = settings;
        var args = new List<string>
        {
            "-v", "error", "-nostdin", "-y",
        };
        args.AddRange(input.Arguments());
        args.AddRange(s.VideoEncoderArguments());
        args.AddRange(new[]
        {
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
