using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Timing;

namespace Quirelle.App.Export;

/// <summary>
/// Plays the slideshow theme on the fixed clock, one engine step per video picture, and
/// records the canvas and the song into an MP4. The song decides the length unless a
/// shorter one is asked for. The song is decoded as it plays and the photos as their turn
/// comes, so memory does not grow with either. <see cref="Interrupt"/> (from any thread)
/// stops it at the next step, leaving no file.
/// </summary>
public sealed class SlideshowExport
{
    private readonly SlideshowInputs inputs;
    private readonly TextWriter errors;
    private volatile string? interrupted;
    private volatile ScreenRecorder? recorder;

    public SlideshowExport(SlideshowInputs inputs, TextWriter errors)
    {
        this.inputs = inputs;
        this.errors = errors;
    }

    /// <summary>
    /// The photos whose headers read; a photo that does not is reported and left out. They are
    /// scaled to the canvas's longest side while they decode: the theme never shows them larger.
    /// </summary>
    public PhotoSequence OpenPhotos() => PhotoSequence.Open(inputs.Photos, w => errors.WriteLine($"warning: {w}"), maxLongestSide: PhotoLongestSide);

    /// <summary>The longest side of a photo as the export decodes it: the canvas's height.</summary>
    public const int PhotoLongestSide = 1280;

    /// <summary>The song, opened to be decoded as it plays.</summary>
    public AudioFileReader OpenSong() => OpenSong(inputs.Song);

    public static AudioFileReader OpenSong(string path)
    {
        // A device or a pipe never ends: refused before it is opened.
        if (RegularFile.Problem(path) is { } problem) throw new ExportException($"the song {path} {problem}");
        try
        {
            return AudioFileReader.Open(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ExportException($"the song {path} cannot be read: {e.Message}");
        }
    }

    /// <summary>Stops the export from any thread: the encoders end now, and <see cref="Run"/> throws with <paramref name="reason"/>.</summary>
    public void Interrupt(string reason)
    {
        interrupted ??= reason;
        recorder?.Interrupt(reason);
    }

    /// <summary>Records the video; returns the path of the finished file.</summary>
    public string Run(IProgress<double>? progress = null)
    {
        using var photos = OpenPhotos();
        if (photos.Count == 0) throw new ExportException("none of the photos could be read");
        using var songFile = OpenSong();
        var clip = songFile.ToClip(Path.GetFileNameWithoutExtension(inputs.Song));
        var seconds = Math.Min(inputs.Seconds ?? clip.LengthSeconds, clip.LengthSeconds);
        if (seconds <= 0) throw new ExportException("the song is empty");
        ThrowIfInterrupted();

        var settings = new RecorderSettings();
        using var runtime = EngineSetup.CreateRuntime(new FixedStepClock(settings.FrameRate), [new ConsoleErrorSink(errors)]);
        if (!EngineSetup.HasDisplay) throw new ExportException("drawing the video needs a display (run under xvfb-run -a)");
        EngineSetup.InstallSystems(runtime, hasDisplay: true);
        // Encoding runs on a worker; on the fixed clock its completion is awaited, so the run is repeatable.
        runtime.Background.Deterministic = true;

        var song = runtime.CreateObject("Song").AddComponent<AudioSource>();
        song.Clip = clip;
        SlideshowTheme.Build(runtime, photos, inputs.Texts, song, DateTime.Today);
        var rec = runtime.CreateObject("Recorder").AddComponent<ScreenRecorder>();
        rec.Audio = song;
        string? done = null, failed = null;
        rec.Completed += p => done = p;
        rec.Failed += e => failed = e;

        try
        {
            return Record(runtime, rec, song, seconds, progress, () => done, () => failed);
        }
        catch (Exception e) when (e is not ExportException)
        {
            // Whatever went wrong, the recording ends here (the runtime's end removes its files) and says so in one line.
            rec.Interrupt("the export failed");
            throw new ExportException($"the export failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private string Record(EngineRuntime runtime, ScreenRecorder rec, AudioSource song, double seconds, IProgress<double>? progress, Func<string?> done, Func<string?> failed)
    {
        runtime.Step();
        song.Play();
        ThrowIfInterrupted();
        if (!rec.StartRecording(inputs.OutputPath))
            throw new ExportException($"the recording could not start: {rec.LastError}");
        recorder = rec;
        // An interrupt that came while the recording started reaches it now.
        if (interrupted is { } early) rec.Interrupt(early);
        while (rec.RecordedSeconds < seconds - 1e-9 && failed() == null && interrupted == null)
        {
            runtime.Step();
            progress?.Report(rec.RecordedSeconds / seconds);
        }
        if (interrupted != null && failed() == null) rec.Interrupt(interrupted);
        rec.StopRecording();
        for (var i = 0; i < 100 && rec.IsFinishing; i++) runtime.Step();
        recorder = null;
        if (done() is { } path)
        {
            progress?.Report(1);
            return path;
        }
        ThrowIfInterrupted();
        if (failed() is { } reason) throw new ExportException(reason.StartsWith("no space left", StringComparison.Ordinal) ? reason : $"the recording failed: {reason}");
        throw new ExportException("the recording did not finish");
    }

    private void ThrowIfInterrupted()
    {
        if (interrupted is { } reason) throw new ExportException(reason);
    }

    /// <summary>
    /// Engine warnings and errors go to the error stream; ordinary log lines are not shown during
    /// an export. The recorder's own failure line is left to the export, which says it once.
    /// </summary>
    private sealed class ConsoleErrorSink(TextWriter errors) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Warn || message.StartsWith("ScreenRecorder: ", StringComparison.Ordinal)) return;
            errors.WriteLine($"{(level == LogLevel.Warn ? "warning" : "error")}: {message}");
        }
    }
}
