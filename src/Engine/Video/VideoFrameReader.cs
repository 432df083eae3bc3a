using System.Collections.Concurrent;
using Quirelle.Engine.Processes;

namespace Quirelle.Engine.Video;

/// <summary>
/// Decodes a video to RGBA frames with ffmpeg on a worker thread. Frames wait in a short
/// queue (the worker pauses when it is full) until the main thread takes them.
/// </summary>
internal sealed class VideoFrameReader : IDisposable
{
    private readonly BlockingCollection<byte[]> frames = new(boundedCapacity: 6);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly ToolProcess process;
    private readonly Thread worker;
    private readonly int frameBytes;
    private volatile bool disposed;

    public VideoFrameReader(string url, int width, int height)
    {
        frameBytes = width * height * 4;
        process = ToolProcess.Start(FfmpegTool.Ffmpeg, new[]
        {
            "-v", "error", "-nostdin", "-protocol_whitelist", FfmpegTool.Protocols, "-i", FfmpegTool.Input(url),
            "-f", "rawvideo", "-pix_fmt", "rgba", "-vsync", "passthrough", "pipe:1",
        }, new ToolStart(RedirectOutput: true));
        worker = new Thread(ReadLoop) { IsBackground = true, Name = "video decode" };
        worker.Start();
    }

    /// <summary>The decoder's last line of error text, if it wrote any.</summary>
    public string? LastError => process.LastErrorLine;

    /// <summary>True once every frame has been read (or decoding failed) and the queue is empty.</summary>
    public bool Finished => frames.IsCompleted;

    /// <summary>Takes the next frame, waiting up to <paramref name="wait"/> for the decoder.</summary>
    public byte[]? Take(TimeSpan wait) => frames.TryTake(out var f, wait) ? f : null;

    /// <summary>Gives a frame buffer back for reuse.</summary>
    public void Recycle(byte[] frame) { if (frame.Length == frameBytes) spare.Add(frame); }

    private void ReadLoop()
    {
        try
        {
            var stream = process.Output.BaseStream;
            while (!disposed)
            {
                var buffer = spare.TryTake(out var b) ? b : new byte[frameBytes];
                var got = 0;
                while (got < frameBytes)
                {
                    var n = stream.Read(buffer, got, frameBytes - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < frameBytes) break;
                frames.Add(buffer);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally { frames.CompleteAdding(); }
    }

    public void Dispose()
    {
        disposed = true;
        process.Kill();
        while (frames.TryTake(out _)) { }
        worker.Join(TimeSpan.FromSeconds(5));
        process.Dispose();
        frames.Dispose();
    }
}
