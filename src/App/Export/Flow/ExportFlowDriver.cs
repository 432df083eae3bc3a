using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Recording;
using Quirelle.Host.Desktop;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.App.Export.Flow;

/// <summary>
/// Plays the user's path through the host's screens and the module's scenes on the fixed-step
/// clock, one engine frame at a time, and follows what the module does by what it tells: the
/// scenes it loads, the host calls it makes (the host's screens opening), the messages it takes
/// or finds no receiver for. Each wait is a <see cref="FlowStep"/>: when the flow goes where the
/// step cannot come (another scene loads, a message finds no receiver, the host fails) or the step
/// has not come within its bound in engine frames, the export fails at once, naming the step.
/// The host's own work on its workers (adding the song, finishing its capture) is waited for
/// on its task, without running frames meanwhile; the finished file is a task as well.
/// </summary>
public sealed class ExportFlowDriver
{
    /// <summary>The bound of a step that the module and the host take in a few frames: ten seconds of engine time.</summary>
    public const int StepFrames = 10 * ModuleExport.FrameRate;

    /// <summary>What the editor's load adds to its bound for each photo it copies (about 12 frames each).</summary>
    public const int FramesPerPhoto = 2 * ModuleExport.FrameRate;

    /// <summary>How much longer than the host's sound merge may take the export waits for the host's work.</summary>
    private static readonly TimeSpan HostMargin = TimeSpan.FromSeconds(30);

    private readonly EngineRuntime rt;
    private readonly DesktopHost host;
    private readonly ExportWorkspace workspace;
    private readonly Action check;
    private readonly List<string> loaded = [];
    private readonly TaskCompletionSource<string> finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile string? failure;
    private volatile bool recording, previewOpened;
    private string? lost;
    private bool textScreenOpened, textsTaken, soundAsked;
    private readonly HashSet<(string Object, string Method)> delivered = [];

    /// <param name="check">Throws when the export must stop (interrupted, its recorder failed); called before every frame.</param>
    public ExportFlowDriver(EngineRuntime rt, DesktopHost host, ExportWorkspace workspace, Action check)
    {
        this.rt = rt;
        this.host = host;
        this.workspace = workspace;
        this.check = check;
        rt.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        rt.Host.MessageDelivered += (target, method, taken) =>
        {
            if (!taken)
            {
                lost ??= $"'{target}' took no message {method}";
                return;
            }
            delivered.Add((target, method));
            if (method == TextsAnswer) textsTaken = true;
        };
        rt.Host.CallMade += call =>
        {
            if (call.Method == "AddSound") soundAsked = true;
            if (call.Method == "Call" && call.Suffix is HostClasses.EditTextActivity or HostClasses.FabloEdittextActivity) textScreenOpened = true;
        };
        host.PreviewOpened += _ => previewOpened = recording;
        host.VideoFinished += path =>
        {
            if (recording) finished.TrySetResult(path);
        };
        host.VideoFailed += Fail;
        if (host.Sound != null) host.Sound.Failed += Fail;
    }

    /// <summary>The host's text screen answers the editor with this message.</summary>
    private const string TextsAnswer = "FromEditeMessageResponce";

    /// <summary>From now on the host's finished video is the export's.</summary>
    public void BeginRecording() => recording = true;

    /// <summary>Wakes a wait on the host's work from any thread: the export is being stopped.</summary>
    public void Wake() => stopped.TrySetResult();

    private void Fail(string reason)
    {
        failure ??= reason;
        stopped.TrySetResult();
    }

    public void Post(string objectName, string method, string text) => rt.Host.PostMessage(objectName, method, text);

    /// <summary>Runs frames until <paramref name="step"/> has come; throws, naming it, once it cannot come or its bound is over.</summary>
    public void Await(FlowStep step)
    {
        var until = rt.Time.FrameCount + step.Frames;
        var seen = loaded.Count;
        while (!step.Came())
        {
            ThrowIfGone(step.Missing, step.Scenes, ref seen, failure);
            if (rt.Time.FrameCount >= until) throw new ExportException(workspace.FullFolder() ?? $"{step.Missing} within {step.Frames} frames");
            rt.Step();
        }
    }

    /// <summary>
    /// Throws once the awaited step cannot come: the export is stopped, the host failed
    /// (<paramref name="failed"/> says how), a message found no receiver, or a scene other than
    /// <paramref name="scenes"/> loaded since the <paramref name="seen"/>-th load.
    /// </summary>
    private void ThrowIfGone(string missing, IReadOnlyList<string> scenes, ref int seen, string? failed)
    {
        check();
        if (failed != null) throw new ExportException(failed);
        if (lost != null) throw new ExportException($"{missing}: {lost}");
        for (; seen < loaded.Count; seen++)
            if (!scenes.Contains(loaded[seen])) throw new ExportException($"{missing}: the scene {loaded[seen]} loaded instead");
    }

    /// <summary>Posts a message to the module and waits until its receiver has taken it.</summary>
    private void Deliver(string objectName, string method, string text, string missing)
    {
        delivered.Remove((objectName, method));
        Post(objectName, method, text);
        Await(new FlowStep(missing, StepFrames, () => delivered.Contains((objectName, method))));
    }

    /// <summary>The editor's bound: its load copies every photo, one after another.</summary>
    public static int EditorFrames(int photos) => StepFrames + photos * FramesPerPhoto;

    /// <summary>
    /// The host's screens up to the export: the theme's preview (standard), the editor with the
    /// photos and song, the texts; <paramref name="inEditor"/> runs just before the export is asked for.
    /// </summary>
    public void OpenEditor(ExportInputs inputs, IReadOnlyList<string> photos, string? bundle, Action<EngineRuntime>? inEditor)
    {
        Await(new FlowStep("the program did not start", StepFrames, () => rt.Scenes.Active?.Name == SceneNames.Intermediate) { Scenes = [SceneNames.Intermediate] });
        if (inputs.Flavour == Flavour.Standard)
        {
            var first = inputs.Texts.Count > 0 ? inputs.Texts[0] : "";
            Post(nameof(Intermediate), nameof(Intermediate.LoadMainMenuPreview),
                new PreviewStart(inputs.SongDescriptor, bundle ?? "", inputs.Theme.Template, inputs.Theme.ThemeType, first).Format());
            Await(new FlowStep("the theme's preview did not load", StepFrames,
                () => UserData.Instance is { IsAlowBack: true } e && e.PreviousPreview != null) { Scenes = [SceneNames.MainMenu] });
            // The preview's "next" goes back to the host's screens, which then start the editor.
            Post(nameof(StackManager), nameof(StackManager.BackFromMagicThemes), "");
            Await(new FlowStep("the preview did not close", StepFrames, () => rt.Scenes.Active?.Name == SceneNames.Intermediate) { Scenes = [SceneNames.Intermediate] });
            Post(nameof(Intermediate), nameof(Intermediate.LoadMainMenu),
                new EditorStart(photos, inputs.SongDescriptor, bundle ?? "", inputs.Theme.Template).Format());
            Await(new FlowStep("the theme did not load in the editor", EditorFrames(photos.Count),
                () => rt.Scenes.Active?.Name == SceneNames.MainMenu && UserData.Instance is { IsAlowBack: true }) { Scenes = [SceneNames.MainMenu] });
            EditTexts(nameof(UserData), () => UserData.Instance is { IsAlowBack: true });
            inEditor?.Invoke(rt);
            Post(nameof(UserData), nameof(UserData.ExportVideo), "");
        }
        else
        {
            Post(nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), new VexaStart(photos[0], inputs.SongDescriptor, inputs.Theme.Template).Format());
            Await(new FlowStep("the theme did not load in the editor", EditorFrames(1),
                () => rt.Scenes.Active?.Name == SceneNames.MainMenuVexa && UserDataVexa.Instance is { IsAlowBack: true }) { Scenes = [SceneNames.MainMenuVexa] });
            EditTexts(nameof(UserDataVexa), () => UserDataVexa.Instance is { IsAlowBack: true });
            // The card's look, as the editor's filter picker and overlay button leave it.
            Module.Theme.ToggleSelectionFilterVexa.finalPosition = inputs.Filter;
            Module.Theme.ChangeOverlayVexa.finalPosition = inputs.Overlay;
            inEditor?.Invoke(rt);
            Post(nameof(UserDataVexa), nameof(UserDataVexa.ExportVideo), "");
        }
    }

    /// <summary>
    /// The editor's text button: a theme with text slots calls the host's text screen as it takes
    /// the message, the screen answers with the user's texts, and the editor shows them; a theme
    /// without says so in a toast and the editor goes on as it is.
    /// </summary>
    private void EditTexts(string editor, Func<bool> editorReady)
    {
        textScreenOpened = textsTaken = false;
        Deliver(editor, "EditText", "", "the editor did not take its text button");
        if (!textScreenOpened) return;
        Await(new FlowStep("the texts did not reach the theme", StepFrames, () => textsTaken && editorReady()));
    }

    /// <summary>From the export to the recording's first picture: the recording scene has loaded, its song plays and <paramref name="recorderReady"/> holds.</summary>
    public void StepToRecording(string scene, Func<bool> recorderReady) =>
        Await(new FlowStep("the recording did not start", StepFrames,
            () => rt.Scenes.Active?.Name == scene && ModuleExport.SongPlaying() && recorderReady()) { Scenes = [scene] });

    /// <summary>
    /// From the recording's first picture to the finished file: the recording runs until
    /// <paramref name="limit"/> seconds are recorded (then <paramref name="end"/> ends it as the
    /// theme's end would) or the theme ends it; the module hands the video over and goes back to
    /// "Intermediate", the host adds the song when it captured the pictures, and the host's
    /// preview opens with the file. Returns the finished file's path.
    /// </summary>
    /// <param name="recorded">Seconds the screen recorder has recorded, when it records.</param>
    public string Record(double limit, Func<double?> recorded, Action end, IProgress<double>? progress)
    {
        // The recording's first picture is the one the last step drew.
        var start = rt.Time.Time - 1.0 / ModuleExport.FrameRate;
        var ended = false;
        var missing = "the recording did not end";
        var bound = (long)Math.Ceiling(limit * ModuleExport.FrameRate) + StepFrames;
        var until = rt.Time.FrameCount + bound;
        var seen = loaded.Count;
        Task? merge = null;
        while (!finished.Task.IsCompleted)
        {
            ThrowIfGone(missing, [SceneNames.Intermediate], ref seen, failure is { } f ? RecordingFailed(f) : null);
            if (previewOpened)
            {
                // The module's part is over; what is left is the host's, on its workers.
                WaitForHost(finished.Task, "the host did not finish the video");
                continue;
            }
            if (soundAsked && merge == null)
            {
                // The module asked the host to add the song to its capture: nothing happens in the
                // engine until the host answers, so no frames run while it works.
                merge = host.Sound?.Running ?? Task.CompletedTask;
                WaitForHost(merge, "the host did not add the song");
                missing = "the video did not reach the host's preview";
                until = rt.Time.FrameCount + (bound = StepFrames);
                continue;
            }
            if (rt.Time.FrameCount >= until) throw new ExportException(workspace.FullFolder() ?? $"{missing} within {bound} frames");
            var elapsed = recorded() ?? rt.Time.Time - start;
            // The step about to run makes the next picture: none is owed past the limit.
            if (!ended && elapsed + 1.0 / ModuleExport.FrameRate > limit + 1e-9)
            {
                ended = true;
                end();
                missing = "the recording was not handed over";
                until = rt.Time.FrameCount + (bound = StepFrames);
            }
            rt.Step();
            progress?.Report(Math.Min(0.99, (rt.Time.Time - start) / limit));
        }
        return finished.Task.Result;
    }

    /// <summary>The host's capture fills the hidden work folder: the user is told of the folder they chose.</summary>
    private string RecordingFailed(string reason) =>
        reason.StartsWith("no space left", StringComparison.Ordinal) ? RecordingFiles.NoSpace(workspace.OutputFolder) : $"the recording failed: {reason}";

    /// <summary>Waits, in wall time, for the host's work on its workers; a failure the host reports or a stop wakes it.</summary>
    private void WaitForHost(Task work, string missing)
    {
        var limit = (host.Sound?.TimeLimit ?? TimeSpan.FromMinutes(3)) + HostMargin;
        Task.WaitAny([work, stopped.Task], limit);
        check();
        if (failure != null) throw new ExportException(RecordingFailed(failure));
        if (!work.IsCompleted) throw new ExportException($"{missing} within {limit.TotalSeconds:0} s");
    }
}
