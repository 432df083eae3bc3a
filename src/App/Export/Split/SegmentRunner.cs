using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Video;

namespace Quirelle.App.Export.Split;

/// <summary>
/// The segment process's side of a split export: replays the flow up to the segment's first
/// picture without drawing, then draws and encodes its pictures into the segment file (video
/// only, the recorder's coding). It reports "frames N" on standard output as it goes, and ends
/// at once, encoder included, when its standard input closes: the exporting process has gone.
/// </summary>
public static class SegmentRunner
{
    public static void Run(ISegmentFlow flow, Segment segment, string file, RecorderSettings settings, TextWriter report)
    {
        Process? encoder = null;
        var watch = new Thread(() =>
        {
            try { while (Console.OpenStandardInput().Read(new byte[1]) > 0) { } }
            catch (IOException) { }
            try { encoder?.Kill(true); } catch (InvalidOperationException) { }
            // Nobody is left to clean up after this process, and a process that has ended may
            // linger unreaped long enough for the next start's sweep to think it still works.
            flow.Abandon();
            RecordingFiles.TryDelete(file);
            Environment.Exit(1);
        }) { IsBackground = true, Name = "segment parent watch" };
        watch.Start();

        flow.Begin();
        for (var n = 0; n < segment.First; n++)
            if (!flow.Next(draw: false))
            {
                report.WriteLine($"end {n}"); // the video ended before this segment
                return;
            }

        var folder = Path.GetDirectoryName(file) ?? ".";
        var errors = new System.Text.StringBuilder();
        // Pictures go to the encoder on a worker, so drawing the next one overlaps piping this one.
        using var queue = new BlockingCollection<byte[]>(boundedCapacity: 3);
        var spare = new ConcurrentBag<byte[]>();
        string? broken = null;
        Thread? writer = null;
        try
        {
            for (var n = 0; n < segment.Count && broken == null; n++)
            {
                if (!flow.Next(draw: true))
                {
                    report.WriteLine($"end {segment.First + n}");
                    break;
                }
                if (encoder == null)
                {
                    encoder = FfmpegTool.Start(settings.Ffmpeg, EncoderArguments(flow, settings, file), redirectInput: true);
                    encoder.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
                    encoder.BeginErrorReadLine();
                    var stdin = encoder.StandardInput.BaseStream;
                    writer = new Thread(() =>
                    {
                        foreach (var picture in queue.GetConsumingEnumerable())
                        {
                            if (broken == null)
                            {
                                try { stdin.Write(picture); }
                                catch (IOException e) { broken = e.Message; }
                            }
                            spare.Add(picture);
                        }
                        try { stdin.Close(); }
                        catch (IOException) { } // the exit code says why
                    }) { IsBackground = true, Name = "segment encode" };
                    writer.Start();
                }
                var frame = spare.TryTake(out var p) ? p : new byte[flow.Width * flow.Height * 4];
                flow.ReadFrame(frame);
                queue.Add(frame);
                report.WriteLine($"frames {n + 1}");
            }
            queue.CompleteAdding();
            if (encoder == null) return;
            writer!.Join();
            encoder.WaitForExit();
            if (broken != null) throw new ExportException(Failure(errors, folder, $"the encoder stopped taking pictures ({broken})"));
            if (encoder.ExitCode != 0) throw new ExportException(Failure(errors, folder, "video encoding failed"));
        }
        finally
        {
            try { if (encoder is { HasExited: false }) encoder.Kill(true); } catch (InvalidOperationException) { }
            queue.CompleteAdding();
            writer?.Join(5000);
        }
    }

    private static string Failure(System.Text.StringBuilder errors, string folder, string what)
    {
        string text;
        lock (errors) text = errors.ToString();
        return text.Contains("No space left", StringComparison.OrdinalIgnoreCase) ? RecordingFiles.NoSpace(folder) : $"{what}: {FfmpegTool.LastLine(text)}";
    }

    private static IEnumerable<string> EncoderArguments(ISegmentFlow flow, RecorderSettings s, string file)
    {
        var args = new List<string>
        {
            "-v", "error", "-nostdin", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{flow.Width}x{flow.Height}", "-framerate", s.FrameRate.ToString(CultureInfo.InvariantCulture),
            "-i", "pipe:0",
        };
        if (flow.Width != s.Width || flow.Height != s.Height) args.AddRange(["-vf", $"scale={s.Width}:{s.Height}"]);
        args.AddRange(s.VideoEncoderArguments());
        args.AddRange(["-an", "-f", "mp4", file]);
        return args;
    }
}
