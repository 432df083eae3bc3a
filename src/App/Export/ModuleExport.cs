using System.Diagnostics;
using System.Globalization;
using Quirelle.App.Catalogue;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Bundles;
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
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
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
    private const double SetUpLimitSeconds = 120;

    private readonly ExportInputs inputs;
    private readonly TextWriter errors;
    private volatile string? interrupted;
    private volatile ScreenRecorder? recorder;
    private volatile CaptureRegistry? captures;
    private string? finishedPath, failure;
    private List<string> photos = [];

    /// <summary>The readable photos' full paths, in order (after <see cref="Prepare"/>).</summary>
    internal IReadOnlyList<string> Photos => photos;

    public ModuleExport(ExportInputs inputs, TextWriter errors)
    {
        this.inputs = inputs;
        this.errors = errors;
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
    }

    /// <summary>Makes the video; returns the path of the finished file.</summary>
    public string Run(IProgress<double>? progress = null)
    {
        var wall = Stopwatch.StartNew();
        var limit = Prepare();
        var folder = Path.GetDirectoryName(inputs.OutputPath)!;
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

    private string? work, ledger;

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

    /// <summary>
    /// The engine, its work folder (listed as in progress) and the host's screens up to the
    /// export; <paramref name="recording"/> marks the moment from which the host's finished video is the export's.
    /// </summary>
    internal EngineRuntime StartToExport(out Action recording)
    {
        var folder = Path.GetDirectoryName(inputs.OutputPath)!;
        work = Path.Combine(folder, $".{Path.GetFileName(inputs.OutputPath)}{WorkFolderMark}{Guid.NewGuid():N}.tmp");
        ledger = RecordingFiles.Enter(DataPaths.DataDir, [work]);
        try { Directory.CreateDirectory(work); }
        catch (IOException e) { throw new ExportException(RecordingFiles.IsDiskFull(e) ? RecordingFiles.NoSpace(folder) : e.Message); }
        string? bundle = null;
        DesktopHost? host = null;
        var workFolder = work;
        var runtime = EngineSetup.Start(new FixedStepClock(FrameRate), [new ConsoleWarningSink(errors)], hasDisplay: true, rt =>
        {
            started = rt;
            if (inputs.Theme.SourceDir is { } source) bundle = ThemeBundle(rt, source, folder);
            rt.Background.Deterministic = true;
            if (!Draws && rt.GetSystem<RenderSystem>() is { } drawing) drawing.SkipDrawing = true;
            rt.SetService(new DecodedAudioStore { Shared = DecodedSong, SharedWait = TimeSpan.FromSeconds(60) });
            captures = CapturingClass.Register(rt.Host.Jni, () => rt.GetService<INativeTextureReader>(), new CaptureFolder(workFolder));
            captures.Tap = Tap;
            host = new DesktopHost(rt.Host, DemoContent.Of(photos, inputs.Song, inputs.Start, inputs.Stop, bundle, inputs.Theme.Template), rt.Log,
                new DesktopServices { HasReceiver = name => rt.Find(name) != null }, captures)
            {
                AnswersHome = false,
                Texts = inputs.Texts,
                TextRecord = inputs.TextRecord,
            };
            rt.Host.Register(host);
            rt.Scenes.SceneLoaded += s => OnSceneLoaded(rt, s.Name, workFolder);
        });
        started = runtime;
        var isRecording = false;
        host!.VideoFinished += p => { if (isRecording) finishedPath ??= p; };
        host.VideoFailed += r => failure ??= r;
        host.Sound!.Failed += r => failure ??= r;
        host.TextScreenOpened += () => textScreenOpened = true;
        OpenEditor(runtime, bundle);
        recording = () => isRecording = true;
        return runtime;
    }

    private EngineRuntime? started;

    private const string WorkFolderMark = ".export-";

    /// <summary>Whether <paramref name="folder"/> is named as an export's work folder (".NAME.export-ID.tmp").</summary>
    internal static bool IsWorkFolder(string folder)
    {
        var name = Path.GetFileName(folder);
        return name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal) && name.Contains(WorkFolderMark, StringComparison.Ordinal);
    }

    /// <summary>
    /// The theme's bundle: the built-in catalogue's own (built from the same source folder), so
    /// every export of a theme plays one file and the engine's bundle cache keeps one copy of it;
    /// packed into the work folder only when the catalogue has no such bundle.
    /// </summary>
    private string ThemeBundle(EngineRuntime rt, string source, string folder)
    {
        if (rt.GetService<EmbeddedCatalogue>()?.Root is { } root && Uri.TryCreate(root, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            var built = CatalogueBuilder.ThemeBundle(uri.LocalPath, inputs.Theme.Name);
            if (File.Exists(built)) return built;
        }
        var bundle = Path.Combine(work!, inputs.Theme.Name + ".bundle");
        try { BundleBuilder.PackTo(source, bundle); }
        catch (Exception e) when (e is IOException or BundleException)
        {
            throw new ExportException(RecordingFiles.IsDiskFull(e) ? RecordingFiles.NoSpace(folder) : $"the theme {inputs.Theme.Name} cannot be packed: {e.Message}");
        }
        return bundle;
    }

    /// <summary>From the export to the recording's first picture (the song has started, the frame capture, when it records, with it).</summary>
    internal void StepToRecording(EngineRuntime rt)
    {
        var scene = inputs.Flavour.Module().RecordingScene;
        StepUntil(rt, () => rt.Scenes.Active?.Name == scene && SongPlaying(), "the recording did not start");
        if (inputs.Recorder == RecorderKind.Capture) rt.Host.Deliver("Main Camera", nameof(FrameCaptureBridge.StartCapturing), "");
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
        RecordingFiles.TryDelete(work);
        RecordingFiles.Leave(ledger);
        work = ledger = null;
    }

    /// <summary>Removes the work folder and its listing, from any thread, when the process is about to end without <see cref="End"/>.</summary>
    internal void Abandon()
    {
        captures?.AbortAll();
        RecordingFiles.TryDelete(work);
        RecordingFiles.Leave(ledger);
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

    /// <summary>The host's screens up to the export: the theme's preview (standard), the editor with the photos and song, the texts.</summary>
    private void OpenEditor(EngineRuntime rt, string? bundle)
    {
        StepUntil(rt, () => rt.Scenes.Active?.Name == SceneNames.Intermediate, "the program did not start");
        if (inputs.Flavour == Flavour.Standard)
        {
            var first = inputs.Texts.Count > 0 ? inputs.Texts[0] : "";
            Post(rt, nameof(Intermediate), nameof(Intermediate.LoadMainMenuPreview),
                string.Join('`', inputs.SongDescriptor, bundle, inputs.Theme.Template, inputs.Theme.ThemeType, first));
            StepUntil(rt, () => UserData.Instance is { IsAlowBack: true } e && e.PreviousPreview != null, "the theme's preview did not load");
            // The preview's "next" goes back to the host's screens, which then start the editor.
            Post(rt, nameof(StackManager), nameof(StackManager.BackFromMagicThemes), "");
            StepUntil(rt, () => rt.Scenes.Active?.Name == SceneNames.Intermediate, "the preview did not close");
            Post(rt, nameof(Intermediate), nameof(Intermediate.LoadMainMenu),
                string.Join('`', string.Join('?', photos), inputs.SongDescriptor, bundle, inputs.Theme.Template));
            StepUntil(rt, () => rt.Scenes.Active?.Name == SceneNames.MainMenu && UserData.Instance is { IsAlowBack: true }, "the theme did not load in the editor");
            EditTexts(rt, () => UserData.Instance is { IsAlowBack: true }, nameof(UserData));
            InEditor?.Invoke(rt);
            Post(rt, nameof(UserData), nameof(UserData.ExportVideo), "");
        }
        else
        {
            Post(rt, nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), string.Join('`', photos[0], inputs.SongDescriptor, inputs.Theme.Template));
            StepUntil(rt, () => rt.Scenes.Active?.Name == SceneNames.MainMenuVexa && UserDataVexa.Instance is { IsAlowBack: true }, "the theme did not load in the editor");
            EditTexts(rt, () => UserDataVexa.Instance is { IsAlowBack: true }, nameof(UserDataVexa));
            // The card's look, as the editor's filter picker and overlay button leave it.
            Module.Theme.ToggleSelectionFilterVexa.finalPosition = inputs.Filter;
            Module.Theme.ChangeOverlayVexa.finalPosition = inputs.Overlay;
            InEditor?.Invoke(rt);
            Post(rt, nameof(UserDataVexa), nameof(UserDataVexa.ExportVideo), "");
        }
    }

    /// <summary>
    /// The editor's text button: a theme with text slots opens the host's text screen, which
    /// answers with the user's texts, and the editor shows them; a theme without says so in a toast.
    /// </summary>
    private void EditTexts(EngineRuntime rt, Func<bool> editorReady, string editor)
    {
        var store = inputs.Flavour.Module().Store!;
        store.IsEditText = false;
        Post(rt, editor, "EditText", "");
        rt.RunFrames(3);
        if (!textScreenOpened) return;
        StepUntil(rt, () => store.IsEditText && editorReady(), "the texts did not reach the theme");
    }

    private volatile bool textScreenOpened;

    /// <summary>From the recording scene's song to the finished file: returns its path in the work folder.</summary>
    private string Record(EngineRuntime rt, double limit, IProgress<double>? progress)
    {
        StepToRecording(rt);
        var start = rt.Time.Time;
        var stopped = false;
        var until = start + limit + SetUpLimitSeconds;
        while (finishedPath == null)
        {
            ThrowIfInterrupted();
            // The host's capture fills the hidden work folder: the user is told of the folder they chose.
            if (failure != null) throw new ExportException(failure.StartsWith("no space left", StringComparison.Ordinal) ? RecordingFiles.NoSpace(Path.GetDirectoryName(inputs.OutputPath)!) : $"the recording failed: {failure}");
            if (recorder is { LastError.Length: > 0 } r) throw new ExportException(r.LastError.StartsWith("no space left", StringComparison.Ordinal) ? r.LastError : $"the recording failed: {r.LastError}");
            if (rt.Time.Time > until) throw new ExportException("the recording did not finish");
            // The screen recorder counts what it has recorded (its first picture came with the song's first frame).
            var elapsed = recorder is { } screen ? screen.RecordedSeconds : rt.Time.Time - start;
            // The step about to run makes the next picture: none is owed past the limit.
            if (!stopped && elapsed + 1.0 / FrameRate > limit + 1e-9)
            {
                stopped = true;
                Stop(rt);
            }
            rt.Step();
            progress?.Report(Math.Min(0.99, (rt.Time.Time - start) / limit));
            // Once the module has handed over, what is left is the host's work on its workers.
            if (stopped && rt.Scenes.Active?.Name == SceneNames.Intermediate) Thread.Sleep(1);
        }
        return finishedPath;
    }

    /// <summary>Whether the recording scene's song plays: its recording has begun.</summary>
    internal static bool SongPlaying() =>
        ModuleFlavour.Recording?.Recorder?.microphoneSource is { IsPlaying: true };

    /// <summary>The song's cut or --seconds is over before the theme ended: the recording ends as the theme's end would end it.</summary>
    private void Stop(EngineRuntime rt) => EndRecording(rt, inputs.Recorder);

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

    /// <summary>The recording scene's recorder: into the work folder; left out when the frame capture records.</summary>
    private void OnSceneLoaded(EngineRuntime rt, string scene, string work)
    {
        if (scene != SceneNames.RecordingScene || ScreenRecorderOf(rt, inputs.Recorder) is not { } r) return;
        // Straight to the output's name: its temporary files lie beside it and the finished file takes a free name by one rename.
        r.OutputFolder = Path.GetDirectoryName(inputs.OutputPath)!;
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

    private static void Post(EngineRuntime rt, string objectName, string method, string text) => rt.Host.PostMessage(objectName, method, text);

    private void StepUntil(EngineRuntime rt, Func<bool> done, string otherwise)
    {
        var until = rt.Time.Time + SetUpLimitSeconds;
        while (!done())
        {
            ThrowIfInterrupted();
            if (failure != null) throw new ExportException(failure);
            if (rt.Time.Time > until) throw new ExportException(FullFolder() ?? otherwise);
            rt.Step();
        }
    }

    /// <summary>
    /// A step of the flow that did not come may have been starved of room: the data folder (the
    /// theme's and the song's copies) or the video's folder nearly full is then the reason given.
    /// </summary>
    private string? FullFolder()
    {
        foreach (var folder in new[] { DataPaths.DataDir, Path.GetDirectoryName(inputs.OutputPath)! })
        {
            try
            {
                if (Directory.Exists(folder) && new DriveInfo(folder).AvailableFreeSpace < NearlyFullBytes) return RecordingFiles.NoSpace(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        }
        return null;
    }

    private const long NearlyFullBytes = 8L << 20;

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
