using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Timing;

namespace Quirelle.App.Export;

/// <summary>
/// Plays the slideshow theme on the fixed clock, one engine step per video picture, and
/// records the canvas and the song into an MP4. The song decides the length unless a
/// shorter one is asked for.
/// </summary>
public sealed class SlideshowExport
{
    private readonly SlideshowInputs inputs;
    private readonly TextWriter errors;

    public SlideshowExport(SlideshowInputs inputs, TextWriter errors)
    {
        this.inputs = inputs;
        this.errors = errors;
    }

    /// <summary>The photos that decoded; a photo that does not is reported and left out.</summary>
    public List<Texture2D> LoadPhotos()
    {
        var loaded = new List<Texture2D>();
        foreach (var path in inputs.Photos)
        {
            try
            {
                loaded.Add(ImageDecoder.DecodeTexture(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)));
            }
            catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"warning: photo {path} left out: {e.Message}");
            }
        }
        return loaded;
    }

    public AudioClip LoadSong()
    {
        try
        {
            return AudioClip.FromDecoded(Path.GetFileNameWithoutExtension(inputs.Song), AudioDecoder.Decode(File.ReadAllBytes(inputs.Song)));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ExportException($"the song {inputs.Song} cannot be read: {e.Message}");
        }
    }

    /// <summary>Records the video; returns the path of the finished file.</summary>
    public string Run(IProgress<double>? progress = null)
    {
        var photos = LoadPhotos();
        if (photos.Count == 0) throw new ExportException("none of the photos could be read");
        var clip = LoadSong();
        var seconds = Math.Min(inputs.Seconds ?? clip.LengthSeconds, clip.LengthSeconds);
        if (seconds <= 0) throw new ExportException("the song is empty");

        var settings = new RecorderSettings();
        using var runtime = EngineSetup.CreateRuntime(new FixedStepClock(settings.FrameRate), [new ConsoleErrorSink(errors)]);
        if (!EngineSetup.HasDisplay) throw new ExportException("drawing the video needs a display (run under xvfb-run -a)");
        EngineSetup.InstallSystems(runtime, hasDisplay: true);
        // Encoding runs on a worker; on the fixed clock its completion is awaited, so the run is repeatable.
        runtime.Background.Deterministic = true;

        var song = runtime.CreateObject("Song").AddComponent<AudioSource>();
        song.Clip = clip;
        SlideshowTheme.Build(runtime, photos, inputs.Texts, song, DateTime.Today);
        var recorder = runtime.CreateObject("Recorder").AddComponent<ScreenRecorder>();
        recorder.Audio = song;
        string? done = null, failed = null;
        recorder.Completed += p => done = p;
        recorder.Failed += e => failed = e;

        runtime.Step();
        song.Play();
        if (!recorder.StartRecording(inputs.OutputPath))
            throw new ExportException($"the recording could not start: {recorder.LastError}");
        while (recorder.RecordedSeconds < seconds - 1e-9 && failed == null)
        {
            runtime.Step();
            progress?.Report(recorder.RecordedSeconds / seconds);
        }
        recorder.StopRecording();
        for (var i = 0; i < 100 && recorder.IsFinishing; i++) runtime.Step();
        if (failed != null) throw new ExportException($"the recording failed: {failed}");
        if (done == null) throw new ExportException("the recording did not finish");
        progress?.Report(1);
        return done;
    }

    /// <summary>Engine warnings and errors go to the error stream; ordinary log lines are not shown during an export.</summary>
    private sealed class ConsoleErrorSink(TextWriter errors) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warn) errors.WriteLine($"{(level == LogLevel.Warn ? "warning" : "error")}: {message}");
        }
    }
}
