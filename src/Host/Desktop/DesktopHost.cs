using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Host.Desktop.Capture;

namespace Quirelle.Host.Desktop;

/// <summary>
/// The desktop stand-in for the host application. It answers as its screens would if the
/// user took the defaults: consent given, and the home screen's "make a video" with the demo
/// photos, song and theme; the catalogue's network check is "ok" and its photo request gets the
/// demo photos. Answers go back as host messages through the engine's queue, so the
/// module sees them a frame later, exactly as from a device. Calls outside the host's class
/// table fail as a missing class or method does on a device; known calls whose screens do not
/// exist on the desktop yet are accepted and noted on the debug log.
/// </summary>
public sealed class DesktopHost : IHost
{
    private readonly HostBridge bridge;
    private readonly DemoContent demo;
    private readonly DebugLog log;

    public DesktopHost(HostBridge bridge, DemoContent demo, DebugLog log, CaptureRegistry? captures = null)
    {
        this.bridge = bridge;
        this.demo = demo;
        this.log = log;
        if (captures != null)
        {
            Sound = new SoundMerger(bridge, captures);
            Sound.Failed += reason => log.Warn("Desktop host: " + reason);
        }
    }

    /// <summary>The sound merge of "AddSound", when the host has a capture folder.</summary>
    public SoundMerger? Sound { get; }

    /// <summary>Raised with the video's path when the module opens a preview screen (the end of an export).</summary>
    public event Action<string>? PreviewOpened;

    /// <summary>
    /// Raised once an export's video is finished: the path the module hands the preview, or,
    /// when it hands none (its recording was the host's capture), the path of that capture with
    /// the song added.
    /// </summary>
    public event Action<string>? VideoFinished;

    /// <summary>Raised when the module opens the host's text screen.</summary>
    public event Action? TextScreenOpened;

    /// <summary>Raised with the reason when the host could not finish an export's video.</summary>
    public event Action<string>? VideoFailed;

    /// <summary>Whether the home screen answers with the editor start string at once (off while an export drives the screens itself).</summary>
    public bool AnswersHome { get; init; } = true;

    /// <summary>The texts the host's text screens return, one a message slot in turn (none: the texts are returned as they came).</summary>
    public IReadOnlyList<string> Texts { get; init; } = [];

    /// <summary>The editor object that the export advert answers with SaveVideo ("UserData" or "UserDataVexa").</summary>
    public string EditorObject { get; init; } = "UserData";

    /// <summary>The screen size the module reported with setWidth and setHight (0 until then).</summary>
    public int ReportedWidth { get; private set; }
    public int ReportedHeight { get; private set; }

    public void Call(HostCall call)
    {
        if (!HostClassTable.HasClass(call.Suffix))
            throw new HostCallException($"java.lang.ClassNotFoundException: {call.ClassName}");
        if (!HostClassTable.HasMethod(call.Suffix, call.Method))
            throw new HostCallException($"java.lang.NoSuchMethodError: no static method \"{call.Method}\" in class {call.ClassName}");

        switch (call.Suffix, call.Method)
        {
            case (".HomeActivity", "CallConsent"):
                bridge.PostMessage("SplashScreen", "DoneConsentSDK", "1");
                break;
            case (".HomeActivity", "Call") when !AnswersHome:
                break;
            case (".HomeActivity", "Call"):
                if (demo.Missing.Count > 0) log.Warn($"Desktop host: the demo content lacks {string.Join(", ", demo.Missing)}");
                bridge.PostMessage("Intermediate", "LoadMainMenu", demo.EditorStartString());
                break;
            case (".HomeActivity", "setWidth"):
                ReportedWidth = IntArgument(call);
                break;
            case (".HomeActivity", "setHight"):
                ReportedHeight = IntArgument(call);
                break;
            case (".ArrangeActivity", "AddSound") when Sound != null:
                Sound.AddSound(StringArgument(call, 1), StringArgument(call, 2), demo.SongDescriptor());
                break;
            case (".activities.PreviewActivity" or ".MagicalPreviewActivity", "Call"):
                PreviewOpened?.Invoke(StringArgument(call, 1));
                Finish(StringArgument(call, 1));
                break;
            case (".ArrangeActivity", "CallFBFullscreenAds"):
                // No advert on the desktop: the export goes straight on.
                bridge.PostMessage(EditorObject, "SaveVideo", "");
                break;
            case (".activities.EditTextActivity", "Call"):
                TextScreenOpened?.Invoke();
                bridge.PostMessage("UserData", "FromEditeMessageResponce", EditedRecord(StringArgument(call, 1)) + "`" + demo.SongDescriptor());
                break;
            case (".FabloEdittextActivity", "Call"):
                TextScreenOpened?.Invoke();
                bridge.PostMessage("UserDataVexa", "FromEditeMessageResponce", EditedRecord(StringArgument(call, 1)));
                break;
            case ("", "checkConnectivity"):
                // The desktop is always online: the asking tab hears "ok".
                if (call.Arguments.Count > 1 && call.Arguments[1] is string tab) bridge.PostMessage(tab, "ResponceOfInternetCategory", "ok");
                break;
            case ("", "ImageSelection"):
                // The photo screen taken with its defaults: the demo photos, in their order.
                bridge.PostMessage("ContentCreater", "_SpritePathString", string.Join("?", demo.Photos));
                break;
            default:
                log.Info($"Desktop host: {call.Suffix} {call.Method} has no desktop screen yet");
                break;
        }
    }

    /// <summary>The text record with its messages replaced by <see cref="Texts"/> in turn; the other fields stay.</summary>
    public string EditedRecord(string record)
    {
        if (Texts.Count == 0) return record;
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(record) is not System.Text.Json.Nodes.JsonObject o) return record;
            var count = o["messages"] is System.Text.Json.Nodes.JsonArray old ? old.Count : Texts.Count;
            var messages = new System.Text.Json.Nodes.JsonArray();
            for (var i = 0; i < Math.Max(count, 1); i++) messages.Add(Texts[i % Texts.Count]);
            o["messages"] = messages;
            return o.ToJsonString();
        }
        catch (System.Text.Json.JsonException) { return record; }
    }

    /// <summary>The end of an export: a path is the finished video; none means the host's own capture is to be finished.</summary>
    private void Finish(string path)
    {
        if (path.Length > 0)
        {
            VideoFinished?.Invoke(path);
            return;
        }
        if (Sound == null) return;
        Sound.FinishRunningCapture(demo.SongDescriptor(), VideoFinished, reason => VideoFailed?.Invoke(reason));
    }

    private static string StringArgument(HostCall call, int index) =>
        call.Arguments.Count > index && call.Arguments[index] is string s ? s : "";

    private static int IntArgument(HostCall call) =>
        call.Arguments.Count > 0 && call.Arguments[^1] is int i ? i : 0;
}
