using System.Collections.Concurrent;
using Quirelle.Engine.Processes;
using Quirelle.Engine.Recording;

namespace Quirelle.App.Export.Split;

/// <summary>
/// The segment process's side of a split export: for each of its groups in turn it replays the
/// flow up to the group's first picture without drawing, then draws and encodes the group's
/// pictures into the group's own file (video only, the recorder's coding). It reports
/// "frames N" (pictures drawn so far) and "past N" (pictures replayed, at each group's end) on standard output as it goes, "end N" when the video
/// ends, "interrupted N" when signal N stopped it, and "done" once every file it makes is written, and ends at once, encoders included, when its standard input closes: the exporting
/// process has gone. A signal to it alone (SIGINT, SIGTERM, SIGHUP: <paramref name="onSignal"/>
/// hands over the stop) ends it the same way, with one error line and 128 + the signal's
/// number, which the exporting process takes as the export's interruption.
/// </summary>
public static class SegmentRunner
{
    public static void Run(ISegmentFlow flow, IReadOnlyList<Segment> groups, IReadOnlyList<string> files, RecorderSettings settings, TextWriter report,
        Action<Action<int>>? onSignal = null)
    {
        if (groups.Count != files.Count) throw new ArgumentException("one file a group", nameof(files));
        var encoders = new List<GroupEncoder>();
        var ending = 0;
        void Abandon(string why, int exitCode, int signal = 0)
        {
            if (Interlocked.Exchange(ref ending, 1) != 0) return;
            // Told first, on the channel the exporting process reads: whatever this process's
            // threads do while it ends (its files go from under them), the export was interrupted.
            if (signal != 0)
            {
                try { report.WriteLine($"interrupted {signal}"); }
                catch (IOException) { }
            }
            lock (encoders) foreach (var e in encoders) e.Kill();
            // Nobody is left to clean up after this process, and a process that has ended may
            // linger unreaped long enough for the next start's sweep to think it still works.
            flow.Abandon();
            foreach (var f in files) RecordingFiles.TryDelete(f);
            try { Console.Error.WriteLine($"error: {why}"); }
            catch (IOException) { } // the exporting process that read it has gone
            Environment.Exit(exitCode);
        }
        onSignal?.Invoke(signal => Abandon(ToolFailure.Interrupted(signal).Message, 128 + signal, signal));
        var watch = new Thread(() =>
        {
            try { while (Console.OpenStandardInput().Read(new byte[1]) > 0) { } }
            catch (IOException) { }
            Abandon("the exporting process has gone (this segment's standard input closed): the segment stopped and removed its files", 1);
        }) { IsBackground = true, Name = "segment parent watch" };
        watch.Start();

        var folder = Path.GetDirectoryName(files[0]) ?? ".";
        var spare = new ConcurrentBag<byte[]>();
        try { Play(); }
        catch
        {
            lock (encoders) foreach (var e in encoders) e.Abort();
            throw;
        }
        // Every group's file is written before the process ends; the first failure is the process's.
        ExportException? failed = null;
        foreach (var e in encoders)
        {
            if (failed != null) { e.Abort(); continue; }
            try { e.Finish(folder); }
            catch (ExportException x) { failed = x; }
        }
        if (failed != null) throw failed;
        // Its files are whole: the exporting process may join them while this one shuts down.
        report.WriteLine("done");

        void Play()
        {
            flow.Begin();
            var at = 0; // the pictures the flow has made
            var drawn = 0;
            for (var g = 0; g < groups.Count; g++)
            {
                var (first, count) = (groups[g].First, groups[g].Count);
                for (; at < first; at++)
                {
                    if (!flow.Next(draw: false))
                    {
                        report.WriteLine($"end {at}"); // the video ended before this group
                        return;
                    }
                    // The video runs at least this far: the processes for the groups before it are needed.
                    if ((at + 1) % settings.KeyFrameInterval == 0) report.WriteLine($"past {at + 1}");
                }
                GroupEncoder? encoder = null;
                try
                {
                    for (var n = 0; n < count; n++)
                    {
                        if (!flow.Next(draw: true))
                        {
                            report.WriteLine($"end {at}");
                            return;
                        }
                        at++;
                        if (encoder == null)
                        {
                            encoder = new GroupEncoder(settings.Ffmpeg, EncoderArguments(flow, settings, files[g]), new EncoderInput(settings, flow.Width, flow.Height), spare);
                            lock (encoders) encoders.Add(encoder);
                        }
                        var frame = spare.TryTake(out var p) ? p : new byte[flow.Width * flow.Height * 4];
                        flow.ReadFrame(frame);
                        if (!encoder.Add(frame)) throw new ExportException(encoder.Failure(folder));
                        report.WriteLine($"frames {++drawn}");
                    }
                }
                finally
                {
                    // The group's encoder finishes its file while the next group replays and draws.
                    encoder?.Complete();
                }
            }
        }
    }

    private static IEnumerable<string> EncoderArguments(ISegmentFlow flow, RecorderSettings s, string file)
    {
        var args = new List<string> { "-v", "error", "-nostdin", "-y" };
        args.AddRange(new EncoderInput(s, flow.Width, flow.Height).Arguments());
        args.AddRange(s.VideoEncoderArguments());
        args.AddRange(["-an", "-f", "mp4", file]);
        return args;
    }

    /// <summary>One group's encoder: pictures go to it on a worker (converted there), so drawing the next one overlaps converting and piping this one.</summary>
    private sealed class GroupEncoder
    {
        private readonly ToolProcess process;
        // Room for the pictures drawn while the encoder starts, so drawing never waits for it.
        private readonly BlockingCollection<byte[]> queue = new(boundedCapacity: 8);
        private readonly Thread writer;
        private volatile string? broken;

        public GroupEncoder(string ffmpeg, IEnumerable<string> args, EncoderInput input, ConcurrentBag<byte[]> spare)
        {
            process = ToolProcess.Start(ffmpeg, args, new ToolStart(RedirectInput: true));
            var stdin = process.Input;
            writer = new Thread(() =>
            {
                foreach (var picture in queue.GetConsumingEnumerable())
                {
                    if (broken == null)
                    {
                        try { input.Write(stdin, picture); }
                        catch (IOException e) { broken = e.Message; }
                    }
                    spare.Add(picture);
                }
                try { stdin.Close(); }
                catch (IOException) { } // the exit code says why
            }) { IsBackground = true, Name = "segment encode" };
            writer.Start();
        }

        /// <summary>False once the encoder stopped taking pictures.</summary>
        public bool Add(byte[] picture)
        {
            if (broken != null) return false;
            queue.Add(picture);
            return true;
        }

        public void Complete()
        {
            try { queue.CompleteAdding(); } catch (ObjectDisposedException) { }
        }

        public void Kill() => process.Kill();

        public ToolFailure Failure(string folder)
        {
            var text = process.Errors;
            if (ToolFailure.SaysDiskFull(text)) return ToolFailure.DiskFull(folder);
            // It may still be ending: a moment for its exit code, which tells a signal that killed it.
            process.WaitForExit(TimeSpan.FromSeconds(1));
            return ToolFailure.ToolFailed(broken != null ? $"the encoder stopped taking pictures ({broken})" : "video encoding failed", ToolFailure.LastLineOf(text, process.ExitCode));
        }

        /// <summary>Waits for the file to be written; throws the encoder's failure.</summary>
        public void Finish(string folder)
        {
            Complete();
            writer.Join();
            process.WaitForExit();
            if (broken != null || process.ExitCode != 0) throw new ExportException(Failure(folder));
        }

        /// <summary>Ends the encoder now: the process failed elsewhere.</summary>
        public void Abort()
        {
            Complete();
            Kill();
            writer.Join(5000);
        }
    }
}
