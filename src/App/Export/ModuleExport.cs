using System.Diagnostics;
using Quirelle.App.Export.Flow;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Timing;
using Quirelle.Engine.Video;
using Quirelle.Host.Desktop;
using Quirelle.Host.Desktop.Capture;
using Quirelle.Module;
using Quirelle.Module.Core;
using Quirelle.Module.Recording;

namespace Quirelle.App.Export;

/// <summary>
/// An export through the module's own flow, headless on the fixed-step clock (one engine step a
/// video picture). The desktop host plays the host's screens: the theme's preview, the editor's
/// start string with the user's photos and song, the text screen with the user's texts, the
/// export; the recording scene then records through the theme's recorder (the screen recorder,
/// or the host's frame capture with the song added by the host), returns to "Intermediate" and
/// hands the video to the host's preview. The video ends with the theme, the song's cut or
/// --seconds, whichever comes first. Everything is written in a hidden folder beside the output,
/// listed as in progress, and the checked file takes its name by one rename.
/// </summary>
public sealed class ModuleExport
{
    public const int FrameRate = 30;

    private readonly ExportInputs inputs;
    private readonly TextWriter errors;
    private volatile string? interrupted;
    private volatile ScreenRecorder? recorder;
    private volatile CaptureRegistry? captures;
    private List<string> photos = [];

    /// <summary>The readable photos' full paths, in order (after <see cref="Prepare"/>).</summary>
    internal IReadOnlyList<string> Photos => photos;

    public ModuleExport(ExportInputs inputs, TextWriter errors)
    {
        this.inputs = inputs;
        this.errors = errors;
        workspace = new ExportWorkspace(inputs.OutputPath);
    }

    /// <summary>Seconds of video made and of wall time taken by the last run.</summary>
    public double VideoSeconds { get; private set; }
    public double WallSeconds { get; private set; }

    /// <summary>Stops the export from any thread: the encoders end now, and <see cref="Run"/> throws with <paramref name="reason"/>.</summary>
    public void Interrupt(string reason)
    {
        interrupted ??= reason;
        recorder?.Interrupt(reason);
        captures?.AbortAll();
        driver?.Wake();
    }

    /// <summary>Makes the video; returns the path of the finished file.</summary>
    public string Run(IProgress<double>? progress = null)
    {
        var wall = Stopwatch.StartNew();
        var limit = Prepare();
        var folder = workspace.OutputFolder;
        EngineRuntime? runtime = null;
        try
        {
            runtime = StartToExport(out var recording);
            recording();
            var path = Record(runtime, limit, progress);
            string published;
            try
            {
                VideoSeconds = Check(path);
                // The screen recorder has named its file already; the host's capture is still in the work folder.
                published = Path.GetDirectoryName(path) == folder ? path : RecordingFiles.Publish(path, inputs.OutputPath);
            }
            catch (ExportException)
            {
                RecordingFiles.TryDelete(path);
                throw;
            }
            WallSeconds = wall.Elapsed.TotalSeconds;
            progress?.Report(1);
            return published;
        }
        catch (IOException e) when (RecordingFiles.IsDiskFull(e))
        {
            throw new ExportException(RecordingFiles.NoSpace(folder));
        }
        catch (Exception e) when (e is not ExportException)
        {
            // Whatever went wrong, the recording ends here (the runtime's end removes its files) and says so in one line.
            Interrupt("the export failed");
            throw new ExportException($"the export failed: {e.GetType().Name}: {e.Message}");
        }
        finally { End(runtime); }
    }

    /// <summary>The readable photos (each one left out is told once) and the video's longest length; throws before any work when nothing can be made.</summary>
    public double Prepare()
    {
        using (var readable = PhotoSequence.Open(inputs.Photos, w => errors.WriteLine($"warning: {w}")))
            photos = readable.Paths.Select(Path.GetFullPath).ToList();
        if (photos.Count == 0) throw new ExportException("none of the photos could be read");
        var limit = Limit();
        if (!EngineSetup.HasDisplay) throw new ExportException("drawing the video needs a display (run under xvfb-run -a)");
        ThrowIfInterrupted();
        return limit;
    }

    private readonly ExportWorkspace workspace;
    private volatile ExportFlowDriver? driver;
    private EngineRuntime? started;

    /// <summary>
    /// With a tap, the recording scene's screen recorder or the host's frame capture hands its
    /// pictures to the tap and writes no file: a segment of a video made in parts (see <see cref="Split.ModuleSegmentFlow"/>).
    /// </summary>
    internal IPictureTap? Tap { get; init; }

    /// <summary>
    /// False for a segment: nothing is drawn from the engine's start (drawing changes no scene
    /// state) until the flow asks for a drawn picture.
    /// </summary>
    internal bool Draws { get; init; } = true;

    /// <summary>The song as the exporting process decoded it (a segment's), where it has been written.</summary>
    internal string? DecodedSong { get; init; }

    /// <summary>Runs in the editor, its texts shown, just before the export is asked for: a check that watches the editor play.</summary>
    internal Action<EngineRuntime>? InEditor { get; init; }

    /// <summary>Runs as the engine starts, the desktop host registered, before the first scene: lets a test put its own host in between.</summary>
    internal Action<EngineRuntime, DesktopHost>? Starting { get; init; }

    /// <summary>
    /// The engine, its work folder (listed as in progress) and the host's screens up to the
    /// export; <paramref name="recording"/> marks the moment from which the host's finished video is the export's.
    /// </summary>
    internal EngineRuntime StartToExport(out Action recording)
    {
        workspace.Open();
        string? bundle = null;
        var workFolder = workspace.Folder;
        var runtime = EngineSetup.Start(new FixedStepClock(FrameRate), [new ConsoleWarningSink(errors)], hasDisplay: true, rt =>
        {
            started = rt;
            if (inputs.Theme.SourceDir is { } source) bundle = workspace.ThemeBundle(rt, inputs.Theme, source);
            rt.Background.Deterministic = true;
            if (!Draws && rt.GetSystem<RenderSystem>() is { } drawing) drawing.SkipDrawing = true;
            rt.SetService(new DecodedAudioStore { Shared = DecodedSong, SharedWait = TimeSpan.FromSeconds(60) });
            captures = CapturingClass.Register(rt.Host.Jni, () => rt.GetService<INativeTextureReader>(), new CaptureFolder(workFolder));
            captures.Tap = Tap;
            var host = new DesktopHost(rt.Host, DemoContent.Of(photos, inputs.Song, inputs.Start, inputs.Stop, bundle, inputs.Theme.Template), rt.Log,
                new DesktopServices(), captures)
            {
                AnswersHome = false,
                Texts = inputs.Texts,
                TextRecord = inputs.TextRecord,
            };
            rt.Host.Register(host);
            driver = new ExportFlowDriver(rt, host, workspace, ThrowIfStopped);
            rt.Scenes.SceneLoaded += s => OnSceneLoaded(rt, s.Name);
            Starting?.Invoke(rt, host);
        });
        started = runtime;
        driver!.OpenEditor(inputs, photos, bundle, InEditor);
        recording = driver.BeginRecording;
        return runtime;
    }

    /// <summary>From the export to the recording's first picture (the song has started, the frame capture, when it records, with it).</summary>
    internal void StepToRecording(EngineRuntime rt)
    {
        var scene = inputs.Flavour.Module().RecordingScene;
        var capture = inputs.Recorder == RecorderKind.Capture ? rt.AddSystem(new CaptureStart(scene)) : null;
        driver!.StepToRecording(scene, () => capture is not { Started: false });
    }

    /// <summary>Ends the engine (its recorder's files go with it) and removes the work folder.</summary>
    internal void End(EngineRuntime? runtime)
    {
        runtime ??= started;
        recorder = null;
        captures?.AbortAll();
        runtime?.Host.DrainUiThread();
        runtime?.Dispose();
        started = null;
        driver = null;
        workspace.Close();
    }

    /// <summary>Removes the work folder and its listing, from any thread, when the process is about to end without <see cref="End"/>.</summary>
    internal void Abandon()
    {
        captures?.AbortAll();
        workspace.Close();
    }

    /// <summary>The video's longest length: the song's cut, or --seconds when shorter.</summary>
    internal double Limit()
    {
        double length;
        using (var song = MakeCommand.OpenSong(inputs.Song)) length = song.LengthSeconds;
        var end = inputs.Stop < 0 ? length : Math.Min(inputs.Stop, length);
        var cut = end - inputs.Start;
        if (cut <= 0) throw new ExportException(length <= 0 ? "the song is empty" : $"--start {inputs.Start} and --stop {inputs.Stop} leave nothing of the {length:0.##} s song");
        var limit = Math.Min(cut, inputs.Seconds ?? double.PositiveInfinity);
        // Not even one picture: refused, rather than a video with nothing in it.
        if (limit * FrameRate < 1 - 1e-6)
            throw new ExportException(FormattableString.Invariant($"the video would be shorter than one picture (1/{FrameRate} s): ") + (
                inputs.Seconds is { } s && s <= cut ? FormattableString.Invariant($"--seconds {s}")
                : inputs.Stop >= 0 && inputs.Stop <= length ? FormattableString.Invariant($"--start {inputs.Start} and --stop {inputs.Stop}")
                : FormattableString.Invariant($"the song {inputs.Song} lasts {length:0.###} s") + (inputs.Start > 0 ? FormattableString.Invariant($" and the cut starts at {inputs.Start} s") : "")));
        return limit;
    }

    /// <summary>From the recording scene's song to the finished file: returns its path in the work folder.</summary>
    private string Record(EngineRuntime rt, double limit, IProgress<double>? progress)
    {
        StepToRecording(rt);
        // The screen recorder counts what it has recorded; the frame capture took a picture a step (both since the song's first frame).
        return driver!.Record(limit, () => recorder?.RecordedSeconds, () => EndRecording(rt, inputs.Recorder), progress);
    }

    /// <summary>Whether the recording scene's song plays: its recording has begun.</summary>
    internal static bool SongPlaying() =>
        ModuleFlavour.Recording?.Recorder?.microphoneSource is { IsPlaying: true };

    /// <summary>Ends the recording scene's recording as the theme's end would: the frame capture's stop, or the theme paused and the screen recorder stopped.</summary>
    internal static void EndRecording(EngineRuntime rt, RecorderKind recorder)
    {
        if (ModuleFlavour.OfRecordingScene(rt.Scenes.Active?.Name) == null) return;
        if (recorder == RecorderKind.Capture) rt.Host.Deliver("Main Camera", nameof(FrameCaptureBridge.StopCapturing), "");
        else if (Singleton.Alive(StackManager.Instance)?.replay is { IsRecording: true } replay)
        {
            Singleton.Alive(RecordVideo.Instance)?.PauseTheme();
            replay.StopRecording();
        }
    }

    /// <summary>The recording scene's recorder: straight to the output's name; left out when the frame capture records.</summary>
    private void OnSceneLoaded(EngineRuntime rt, string scene)
    {
        if (scene != SceneNames.RecordingScene || ScreenRecorderOf(rt, inputs.Recorder) is not { } r) return;
        // Its temporary files lie beside the output and the finished file takes a free name by one rename.
        r.OutputFolder = workspace.OutputFolder;
        r.FileName = Path.GetFileName(inputs.OutputPath);
        if (Tap != null) r.Tap = Tap;
        recorder = r;
        if (interrupted is { } early) r.Interrupt(early);
    }

    /// <summary>The standard recording scene's screen recorder when the theme records through it; when the frame capture records, the recorder is taken out of the scene.</summary>
    internal static ReplayRecorder? ScreenRecorderOf(EngineRuntime rt, RecorderKind recorder)
    {
        var holder = rt.Find(RecordVideo.RecorderObjectName);
        if (recorder == RecorderKind.Capture)
        {
            if (holder != null) rt.DestroyImmediate(holder);
            return null;
        }
        return holder?.GetComponent<ReplayRecorder>();
    }

    /// <summary>The file's video and sound must agree in length within one picture; returns the video's length.</summary>
    internal static double Check(string path)
    {
        IReadOnlyList<Mp4Track> tracks;
        try { tracks = Mp4Tracks.Read(path); }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { throw new ExportException($"the finished file cannot be read: {e.Message}"); }
        double? video = tracks.Where(t => t.Handler == "vide").Select(t => (double?)t.Seconds).FirstOrDefault();
        double? audio = tracks.Where(t => t.Handler == "soun").Select(t => (double?)t.Seconds).FirstOrDefault();
        if (video is not { } v) throw new ExportException("the finished file has no video stream");
        if (audio is not { } a) throw new ExportException("the finished file has no sound stream");
        if (Math.Abs(v - a) > 1.0 / FrameRate + 1e-3)
            throw new ExportException($"the finished file's video ({v:0.###} s) and sound ({a:0.###} s) differ by more than a picture");
        return v;
    }

    private void ThrowIfInterrupted()
    {
        if (interrupted is { } reason) throw new ExportException(reason);
    }

    /// <summary>Before every frame of the flow: an interruption, or the screen recorder's failure, ends the export.</summary>
    private void ThrowIfStopped()
    {
        ThrowIfInterrupted();
        if (recorder is { LastError.Length: > 0 } r) throw new ExportException(r.LastError.StartsWith("no space left", StringComparison.Ordinal) ? r.LastError : $"the recording failed: {r.LastError}");
    }

    /// <summary>Engine warnings and errors go to the error stream as warnings; the export says its own error once. Ordinary log lines are not shown.</summary>
    private sealed class ConsoleWarningSink(TextWriter errors) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Warn || message.StartsWith("ScreenRecorder: ", StringComparison.Ordinal)) return;
            errors.WriteLine($"warning: {message}");
        }
    }
}
