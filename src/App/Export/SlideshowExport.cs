using Quirelle.App.Export.Split;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Timing;

namespace Quirelle.App.Export;

/// <summary>
/// Plays the slideshow theme on the fixed clock, one engine step per video picture: the flow
/// that a split export (<see cref="SplitExport"/>) replays in each segment process. The song
/// decides the length unless a shorter one is asked for. The song is decoded as it plays and
/// the photos as their turn comes, so memory does not grow with either.
/// </summary>
public sealed class SlideshowExport(SlideshowInputs inputs, TextWriter errors) : ISegmentFlow
{
    private EngineRuntime? runtime;
    private RenderSystem? drawing;
    private IFrameSource? canvas;
    private PhotoSequence? photos;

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

    /// <summary>The video's pictures: the song's length, or the shorter one asked for, at the recorder's frame rate.</summary>
    public int FrameCount()
    {
        using var song = OpenSong();
        var seconds = Math.Min(inputs.Seconds ?? song.LengthSeconds, song.LengthSeconds);
        if (seconds <= 0) throw new ExportException("the song is empty");
        return Math.Max(1, (int)Math.Ceiling(seconds * new RecorderSettings().FrameRate - 1e-6));
    }

    public int Width => canvas?.Width ?? 0;
    public int Height => canvas?.Height ?? 0;

    public int Begin()
    {
        photos = OpenPhotos();
        if (photos.Count == 0) throw new ExportException("none of the photos could be read");
        var frames = FrameCount();
        var songFile = OpenSong();
        var clip = songFile.ToClip(Path.GetFileNameWithoutExtension(inputs.Song));

        var settings = new RecorderSettings();
        runtime = EngineSetup.CreateRuntime(new FixedStepClock(settings.FrameRate), [new ConsoleErrorSink(errors)]);
        if (!EngineSetup.HasDisplay) throw new ExportException("drawing the video needs a display (run under xvfb-run -a)");
        EngineSetup.InstallSystems(runtime, hasDisplay: true);
        // Background work is awaited on the fixed clock, so the run is repeatable.
        runtime.Background.Deterministic = true;
        drawing = runtime.GetSystem<RenderSystem>();
        canvas = runtime.GetService<IFrameSource>() ?? throw new ExportException("drawing is not installed");

        var song = runtime.CreateObject("Song").AddComponent<AudioSource>();
        song.Clip = clip;
        SlideshowTheme.Build(runtime, photos, inputs.Texts, song, DateTime.Today);
        runtime.Step();
        song.Play();
        return frames;
    }

    public void Advance(bool draw)
    {
        if (drawing != null) drawing.SkipDrawing = !draw;
        runtime!.Step();
    }

    public void ReadFrame(Span<byte> rgba) => canvas!.ReadFrame(rgba);

    public void Dispose()
    {
        runtime?.Dispose();
        photos?.Dispose();
    }

    /// <summary>Engine warnings and errors go to the error stream; ordinary log lines are not shown during an export.</summary>
    private sealed class ConsoleErrorSink(TextWriter errors) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Warn) return;
            errors.WriteLine($"{(level == LogLevel.Warn ? "warning" : "error")}: {message}");
        }
    }
}
