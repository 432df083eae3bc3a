using System.Collections.Concurrent;
using Quirelle.Engine.Processes;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Video;

namespace Quirelle.Host.Desktop.Capture;

/// <summary>
/// The desktop host's frame capturer, the object behind "com/effects/Capturing": pictures read
/// from the engine's textures by their names are piped to an ffmpeg encoder that writes a silent
/// H.264 file. The file is written under a hidden temporary name beside its own and renamed when
/// complete; <see cref="Finished"/> completes then (or with the reason it failed). An encoder
/// that dies (a full disk) or stops reading ends the capture at once, raises <see cref="Failed"/>
/// and removes what it wrote: no call here waits on the encoder without a time limit. Pictures
/// of the capture's own size reach the encoder as YUV 4:2:0 (<see cref="EncoderInput"/>), in
/// buffers used again once written. With a <see cref="Tap"/> the capture writes no file: each
/// picture is handed to the tap by its texture, to be read while it is still drawn (a segment
/// of a video made in parts).
/// </summary>
public sealed class FrameCapturer
{
    private readonly Func<INativeTextureReader?> textures;
    private readonly CaptureFolder folder;
    private BlockingCollection<byte[]>? queue;
    // Pictures the encoder has written, to be filled again: a capture holds a few, however long it runs.
    private readonly ConcurrentBag<byte[]> spare = new();
    private bool handing;
    private ToolProcess? encoder;
    private Thread? writer;
    private string? temporary, target;
    private int width, height, frameRate = 15, bitRateKbits = 3000;
    private int pictureWidth, pictureHeight;
    private TaskCompletionSource<string>? finished;
    private CancellationTokenSource? encoderGone;
    private Exception? failure;

    public FrameCapturer(Func<INativeTextureReader?> textures, CaptureFolder folder, int screenWidth, int screenHeight)
    {
        this.textures = textures;
        this.folder = folder;
        width = screenWidth;
        height = screenHeight;
    }

    /// <summary>Pictures handed over since the start.</summary>
    public int FramesCaptured { get; private set; }

    /// <summary>The file of the current or last capture, complete once this finishes.</summary>
    public Task<string>? Finished => finished?.Task;

    public string? TargetPath => target;

    public bool IsCapturing => queue != null || handing;

    /// <summary>When set, pictures go to it (read from their textures on demand) and no file is written.</summary>
    public IPictureTap? Tap { get; set; }

    /// <summary>The encoder program (ffmpeg unless a test stands one in).</summary>
    public string Encoder { get; set; } = FfmpegTool.Ffmpeg;

    /// <summary>How long a picture may wait for an encoder that takes none before the capture gives up.</summary>
    public TimeSpan StallLimit { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the encoder may take to finish its file once the pictures are all handed over.</summary>
    public TimeSpan FinishLimit { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>Raised once, on any thread, with the reason when a capture fails while it runs.</summary>
    public event Action<string>? Failed;

    /// <summary>Ends the encoder at once and removes what it wrote (from any thread).</summary>
    public void Abort()
    {
        handing = false;
        var q = queue;
        queue = null;
        q?.CompleteAdding();
        encoderGone?.Cancel();
        encoder?.Kill();
        RecordingFiles.TryDelete(temporary);
    }

    /// <summary>The video's size, pictures a second and nominal bit rate (kbit/s).</summary>
    public void InitCapturing(int width, int height, int frameRate, int bitRate)
    {
        if (width <= 0 || height <= 0 || frameRate <= 0) throw new ArgumentException($"capture settings {width} × {height} at {frameRate}");
        this.width = width;
        this.height = height;
        this.frameRate = frameRate;
        bitRateKbits = Math.Max(100, bitRate);
    }

    public void StartCapturing(string path)
    {
        if (IsCapturing) throw new InvalidOperationException("already capturing");
        target = folder.Inside(path);
        FramesCaptured = 0;
        if (Tap != null)
        {
            // No file: the pictures are the tap's, and the sound is added where they are joined.
            handing = true;
            finished = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            finished.SetException(new IOException("the capture's pictures were handed over; it wrote no file"));
            finished.Task.Exception?.Handle(_ => true);
            return;
        }
        temporary = RecordingFiles.Temporary(target, "capture");
        queue = new BlockingCollection<byte[]>(boundedCapacity: 8);
        encoderGone = new CancellationTokenSource();
        failure = null;
        finished = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        pictureWidth = pictureHeight = 0;
    }

    /// <summary>Reads the texture of that name now (on the engine's thread, where its context is) and queues it for the encoder.</summary>
    public void CaptureFrame(int textureName)
    {
        if (handing && Tap is { } tap)
        {
            tap.Pictures(FramesCaptured++, 1, new TexturePicture(textures(), textureName, width, height));
            return;
        }
        if (queue == null) return;
        var reader = textures();
        var size = reader?.SizeOf(textureName);
        if (encoder == null)
        {
            (pictureWidth, pictureHeight) = size ?? (width, height);
            StartEncoder();
        }
        var picture = spare.TryTake(out var used) && used.Length == pictureWidth * pictureHeight * 4 ? used : new byte[pictureWidth * pictureHeight * 4];
        if (size != (pictureWidth, pictureHeight)) picture.AsSpan().Clear();
        // A texture of another size than the first (or none) leaves a black picture rather than a torn one.
        if (size == (pictureWidth, pictureHeight)) reader!.Read(textureName, picture);
        try
        {
            if (!queue.TryAdd(picture, (int)StallLimit.TotalMilliseconds, encoderGone!.Token))
            {
                Fail(new IOException($"the capture's encoder took no picture for {StallLimit.TotalSeconds:0} s"));
                return;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or OperationCanceledException) { return; }
        FramesCaptured++;
    }

    /// <summary>Ends the capture: the encoder finishes on a worker and the file takes its name.</summary>
    public void StopCapturing()
    {
        if (handing)
        {
            handing = false;
            Tap?.Stopped(FramesCaptured);
            return;
        }
        if (queue is not { } q) return;
        queue = null;
        q.CompleteAdding();
        var done = finished!;
        var (temp, final, process, thread) = (temporary!, target!, encoder, writer);
        encoder = null;
        writer = null;
        var limit = FinishLimit;
        Task.Run(() =>
        {
            try
            {
                if (process == null) throw Failure ?? new IOException("no picture was captured");
                if (thread?.Join(limit) == false || !process.WaitForExit(limit))
                {
                    process.Kill();
                    throw Failure ?? new IOException($"the capture's encoder did not finish within {limit.TotalSeconds:0} s");
                }
                if (Failure is { } early) throw early;
                if (process.ExitCode != 0) throw EncoderFailure(process);
                File.Move(temp, final, overwrite: false);
                done.SetResult(final);
            }
            catch (Exception e)
            {
                RecordingFiles.TryDelete(temp);
                done.SetException(e);
            }
            finally { process?.Dispose(); }
        });
    }

    public void DeleteFile(string path) => RecordingFiles.TryDelete(folder.Inside(path));

    private void StartEncoder()
    {
        // Pictures of the capture's size are converted to YUV 4:2:0 on the writer thread; others go as RGBA and are scaled.
        // Coded as the screen recorder codes (its constant quantizer, not the bit rate asked for):
        // at an average rate, pictures full of fine moving lines came out visibly blurred, and
        // unlike the same theme made in segments.
        var settings = new RecorderSettings { Width = width, Height = height, FrameRate = frameRate, VideoBitRate = bitRateKbits * 1000 };
        var input = new EncoderInput(settings, pictureWidth, pictureHeight);
        var args = new List<string> { "-v", "error", "-nostdin", "-y" };
        args.AddRange(input.Arguments());
        args.AddRange(settings.VideoEncoderArguments());
        args.AddRange(["-an", "-f", "mp4", temporary!]);
        var process = encoder = ToolProcess.Start(Encoder, args, new ToolStart(RedirectInput: true));
        var q = queue!;
        var gone = encoderGone!;
        var stdin = process.Input;
        writer = new Thread(() =>
        {
            try
            {
                foreach (var picture in q.GetConsumingEnumerable())
                {
                    input.Write(stdin, picture);
                    spare.Add(picture);
                }
            }
            catch (IOException)
            {
                // The encoder has gone before the last picture (its file could not be written):
                // the capture ends now, or the engine's next picture would wait for it forever.
                gone.Cancel();
                Fail(process.WaitForExit(TimeSpan.FromSeconds(10)) ? EncoderFailure(process) : new IOException("the capture's encoder stopped taking pictures"), process);
            }
            finally { try { stdin.Close(); } catch (IOException) { } }
        }) { IsBackground = true, Name = "capture encode" };
        writer.Start();
    }

    /// <summary>Ends a running capture with <paramref name="reason"/>: the encoder is stopped, its file removed, the engine no longer waits.</summary>
    private void Fail(Exception reason, ToolProcess? process = null)
    {
        if (Interlocked.CompareExchange(ref failure, reason, null) != null) return;
        encoderGone?.Cancel();
        (process ?? encoder)?.Kill();
        RecordingFiles.TryDelete(temporary);
        Failed?.Invoke(reason.Message);
    }

    private Exception? Failure => Volatile.Read(ref failure);

    /// <summary>The encoder's last words; a full disk is said as "no space left on" the video folder.</summary>
    private ToolFailure EncoderFailure(ToolProcess process) => process.Failure("the capture's encoder failed", Path.GetDirectoryName(target!)!);

    /// <summary>A picture handed to the tap: the texture of that name, read when the tap asks (black when there is none of the capture's size).</summary>
    private sealed class TexturePicture(INativeTextureReader? reader, int textureName, int width, int height) : IFrameSource
    {
        private readonly (int Width, int Height)? size = reader?.SizeOf(textureName);

        public int Width => size?.Width ?? width;
        public int Height => size?.Height ?? height;

        public void ReadFrame(Span<byte> rgba)
        {
            if (reader == null || !reader.Read(textureName, rgba)) rgba.Clear();
        }
    }
}
