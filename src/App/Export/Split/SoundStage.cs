using System.Globalization;
using System.Runtime.InteropServices;
using Quirelle.Engine.Processes;
using Quirelle.Engine.Recording;

namespace Quirelle.App.Export.Split;

/// <summary>
/// The video's sound, coded once while the segments draw: the song from its start, decoded as
/// the engine decodes it and coded to AAC as the recorder codes it (the join copies it). It is
/// coded for the longest length at once, and again for the theme's length as soon as a segment
/// finds that the theme ends the video sooner (<see cref="VideoEnded"/>, from any thread).
/// </summary>
internal sealed class SoundStage(SplitJob job, RecorderSettings settings, SplitPlan plan, SplitRun run)
{
    private readonly object gate = new();
    private Task? longest, ending;
    private int endingFor = -1;
    private volatile bool endFound;

    /// <summary>Starts coding the sound for the longest length, in the background.</summary>
    public void Start() => longest = Task.Run(() => Code(plan.Audio, plan.Sound, job.Frames, () => !endFound));

    /// <summary>The theme ends the video after <paramref name="frames"/> pictures: the sound is coded for that length too (once, for the first end told).</summary>
    public void VideoEnded(int frames)
    {
        lock (gate)
        {
            if (ending != null || frames >= job.Frames || run.Ended) return;
            endFound = true;
            endingFor = frames;
            ending = Task.Run(() => Code(plan.EndAudio, plan.EndSound, frames, () => true));
        }
    }

    /// <summary>Waits for the sound of a video <paramref name="frames"/> pictures long and gives its file (coding it now if no segment told that length).</summary>
    public string For(int frames)
    {
        longest?.GetAwaiter().GetResult();
        Task? ended;
        int codedFor;
        lock (gate) (ended, codedFor) = (ending, endingFor);
        ended?.GetAwaiter().GetResult();
        run.ThrowIfStopped();
        if (frames == job.Frames) return plan.Sound;
        if (codedFor != frames) Code(plan.EndAudio, plan.EndSound, frames, () => true);
        return plan.EndSound;
    }

    /// <summary>Waits for the coding to end (its failure is told elsewhere), so its files can go.</summary>
    public void Wait()
    {
        try { longest?.Wait(); } catch (AggregateException) { }
        Task? ended;
        lock (gate) ended = ending;
        try { ended?.Wait(); } catch (AggregateException) { }
    }

    /// <summary>The song's sound for <paramref name="frames"/> pictures, coded; fails the export on an error.</summary>
    private void Code(string audio, string sound, int frames, Func<bool> wanted)
    {
        int rate, channels;
        try
        {
            using (var song = job.OpenSong()) { rate = song.Frequency; channels = song.Channels; }
            Decode(audio, frames, wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            run.FailNow(ToolFailure.Describe(e, plan.Folder));
            return;
        }
        catch (InvalidDataException e)
        {
            // Damage deep in the song shows only when it is decoded there.
            run.FailNow(new ExportException($"the song cannot be read: {e.Message}"));
            return;
        }
        if (run.Ended || !wanted()) return;
        run.RunFfmpeg([
            "-v", "error", "-nostdin", "-y",
            "-f", "f32le", "-ar", rate.ToString(CultureInfo.InvariantCulture), "-ac", channels.ToString(CultureInfo.InvariantCulture), "-i", audio,
            "-c:a", "aac", "-b:a", settings.AudioBitRate.ToString(CultureInfo.InvariantCulture), "-f", "mp4", sound,
        ], plan.Folder, "coding the sound failed", wanted);
    }

    /// <summary>The song from its start for exactly the video's length, as the engine decodes it (silence if it ends first).</summary>
    private void Decode(string path, int pictures, Func<bool> stillWanted)
    {
        using var song = job.OpenSong();
        var seconds = (double)pictures / settings.FrameRate;
        var wanted = (long)Math.Round(seconds * song.Frequency);
        var start = (long)Math.Round(job.SongStartSeconds * song.Frequency);
        if (start > 0) song.Seek(start);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        var block = new float[4096 * song.Channels];
        // Past the song's end the reader gives silence.
        for (long at = 0; at < wanted && !run.Ended && stillWanted(); at += 4096)
        {
            var frames = (int)Math.Min(4096, wanted - at);
            if (frames < 4096) block = new float[frames * song.Channels];
            song.ReadExactly(block);
            file.Write(MemoryMarshal.AsBytes(block.AsSpan()));
        }
    }
}
