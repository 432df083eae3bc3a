using System.Globalization;
using Quirelle.App.Export;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;
using Quirelle.Host.Desktop;
using Quirelle.Host.Desktop.Capture;
using Quirelle.Host.Desktop.Export;
using Quirelle.Module;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.App.Window;

/// <summary>
/// The window's *Save video* is the command line's export: the user's photos, song and cut,
/// texts, theme and (Vexa) card looks, as the editor holds them, go to <c>quirelle make</c>
/// (<see cref="MakeProcess"/>), which makes the video in segments on the fixed-step clock. Once
/// it is made, the module's recording scene still runs its flow: its recorder records nothing
/// (its pictures were drawn by the export), and as soon as the recording has begun it ends as the
/// theme's end would, handing over the made file: the screen recorder reports it to the store
/// (<c>SoundAdded</c>), the frame capture's stop asks the host to add the sound, and the host
/// answers with it.
/// </summary>
public sealed class WindowExport : IVideoMaker
{
    private readonly EngineRuntime runtime;
    private volatile Made? made;
    private string? previewOpened, previewTheme;
    private object? seenTemplate;

    private sealed record Made(string Path, RecorderKind Recorder, Flavour Flavour);

    public WindowExport(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneLoaded += s => OnSceneLoaded(s.Name);
        runtime.Bundles.FileOpening += path =>
        {
            // A catalogue cell's preview bundle is named after the theme it plays.
            if (Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(path))) == "previews") previewOpened = Path.GetFileNameWithoutExtension(path);
        };
        var watch = runtime.CreateObject("WindowExport");
        watch.AddComponent<HandOverWatch>().Export = this;
        runtime.KeepAcrossLoads(watch);
    }

    public IVideoJob Start(HostChoices choices, string outputPath)
    {
        MakeOptions options;
        RecorderKind recorder;
        try
        {
            options = Options(choices, outputPath);
            recorder = MakeCommand.Resolve(options).Recorder;
        }
        catch (Exception e) when (e is ExportException or IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warn("Window export: " + e.Message);
            return new FailedJob(e.Message);
        }
        // Handed over to the host's screen: the editor's back key is off until the host answers (ResumeTheme sets it again).
        foreach (var f in ModuleFlavour.All)
            if (f.Editor is { } editor) editor.IsAlowBack = false;
        var arguments = Arguments(options);
        runtime.Log.Info("Window export: make " + System.Text.Json.JsonSerializer.Serialize(arguments));
        var flavour = options.Flavour == "vexa" ? Flavour.Vexa : Flavour.Standard;
        try
        {
            return new MakeProcess(arguments, runtime.Log.Info, path => made = new Made(path, recorder, flavour));
        }
        catch (Exception e) when (e is VideoJobFailed or System.ComponentModel.Win32Exception or IOException)
        {
            return new FailedJob(e.Message);
        }
    }

    /// <summary>The make options of what the editor holds: the store's photos, song and theme, the host's last text record, the Vexa card's looks.</summary>
    private MakeOptions Options(HostChoices choices, string outputPath)
    {
        var vexa = choices.Flavour == HostFlavour.Vexa;
        var store = choices.Flavour.Module().Store;
        var photos = vexa
            ? choices.Photos.Take(1).ToList()
            : store?.Card_splitPath is { Length: > 0 } listed ? listed.ToList() : choices.Photos.ToList();
        photos = photos.Where(p => p.Length > 0).Select(LocalPath).ToList();
        if (photos.Count == 0) throw new ExportException("the video has no photos");
        var descriptor = store?.AudioPath is { Length: > 0 } held ? held : choices.Song;
        var (song, start, stop) = SoundMerger.ReadDescriptor(descriptor);
        if (song == null) throw new ExportException("the video has no song");
        string theme;
        if (!vexa && previewTheme != null && ReferenceEquals(seenTemplate, Singleton.Alive(Module.Editor.UserData.Instance)?.PreviousPreview))
            // The editor's theme is the one a catalogue cell previewed ("That was your video"), not the store's last.
            theme = previewTheme;
        else if (vexa) theme = Singleton.Alive(StackManagerVexa.Instance)?.Theamname is { Length: > 0 } name ? name : choices.Template;
        else
        {
            var bundle = store?.AnimationURl is { Length: > 0 } address ? address : choices.Bundle;
            theme = Path.GetFileNameWithoutExtension(LocalPath(bundle));
        }
        return new MakeOptions(false, photos, LocalPath(song), [], outputPath, null,
            vexa ? "vexa" : "standard", theme, start, stop,
            Filter: vexa ? VexaLooks.Filters[Math.Clamp(ToggleSelectionFilterVexa.finalPosition, 0, VexaLooks.Filters.Count - 1)] : null,
            Overlay: vexa ? VexaLooks.Overlays[Math.Clamp(ChangeOverlayVexa.finalPosition, 0, VexaLooks.Overlays.Count - 1)] : null,
            // The texts as the user last edited them; never edited: as the theme has them.
            TextRecord: choices.TextRecord ?? "",
            ProgressLines: true);
    }

    /// <summary>The command line of <paramref name="o"/>, each option one argument.</summary>
    internal static List<string> Arguments(MakeOptions o)
    {
        string N(double d) => d.ToString("R", CultureInfo.InvariantCulture);
        var args = new List<string> { "make" };
        args.AddRange(o.Photos.Select(p => $"--photos={p}"));
        args.Add($"--song={o.Song}");
        args.Add($"--start={N(o.Start)}");
        args.Add($"--stop={N(o.Stop)}");
        args.Add($"--flavour={o.Flavour}");
        if (o.Theme != null) args.Add($"--theme={o.Theme}");
        if (o.Filter != null) args.Add($"--filter={o.Filter}");
        if (o.Overlay != null) args.Add($"--overlay={o.Overlay}");
        if (o.TextRecord is { Length: > 0 } record) args.Add($"--text-record={record}");
        else if (o.TextRecord != null) args.Add("--keep-texts");
        args.Add($"--out={o.Output}");
        if (o.ProgressLines) args.Add("--progress-lines");
        return args;
    }

    private static string LocalPath(string address) =>
        address.StartsWith("file:", StringComparison.Ordinal) && Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.LocalPath : address;

    /// <summary>The recording scene of a made video: its recorder gets the pictures' hand-over instead of an encoder, or goes when the capture records.</summary>
    private void OnSceneLoaded(string scene)
    {
        if (made is not { } m || scene != SceneNames.RecordingScene) return;
        if (ModuleExport.ScreenRecorderOf(runtime, m.Recorder) is { } recorder) recorder.Tap = new HandOverTap(runtime, m.Path);
    }

    /// <summary>Each frame: once the recording scene's song plays (its recording has begun), the recording ends with the made video.</summary>
    private void Frame()
    {
        // The template the editor keeps changes: a preview bundle opened just before made it.
        var template = Singleton.Alive(Module.Editor.UserData.Instance)?.PreviousPreview;
        if (!ReferenceEquals(template, seenTemplate))
        {
            seenTemplate = template;
            previewTheme = template != null ? previewOpened : null;
            previewOpened = null;
        }
        if (made is not { } m || ModuleFlavour.OfRecordingScene(runtime.Scenes.Active?.Name) == null || !ModuleExport.SongPlaying()) return;
        made = null;
        runtime.Log.Info("Window export: the recording scene hands over " + m.Path);
        ModuleExport.EndRecording(runtime, m.Recorder);
    }

    /// <summary>The screen recorder's pictures were drawn by the export: none is kept, and its stop reports the made file.</summary>
    private sealed class HandOverTap(EngineRuntime runtime, string path) : IPictureTap
    {
        public void Pictures(long first, int copies, IFrameSource? source) { }

        public void Stopped(long pictures) => runtime.Host.PostMessage(nameof(StackManager), nameof(StackManager.SoundAdded), SoundAnswer.Finished(path).Format());
    }

    private sealed class HandOverWatch : Component
    {
        public WindowExport? Export;
        protected override void OnFrame() => Export?.Frame();
    }

    /// <summary>A video that cannot be made from these inputs: it fails at once with the reason.</summary>
    private sealed class FailedJob(string reason) : IVideoJob
    {
        public event Action<double>? Progress { add { } remove { } }
        public Task<string> Finished { get; } = Task.FromException<string>(new VideoJobFailed(reason));
        public void Cancel() { }
    }
}
