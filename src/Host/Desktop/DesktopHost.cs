using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;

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

    public DesktopHost(HostBridge bridge, DemoContent demo, DebugLog log)
    {
        this.bridge = bridge;
        this.demo = demo;
        this.log = log;
    }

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
            case ("", "checkConnectivity"):
                // The desktop is always online: the asking tab hears "ok".
                if (call.Arguments.Count > 1 && call.Arguments[1] is string tab) bridge.PostMessage(tab, "ResponceOfInternetCategory", "ok");
                break;
            case ("", "ImageSelection"):
                // The photo screen taken with its defaults: the demo photos, in their order.
                bridge.PostMessage("ContentCreater", "_SpritePathString", string.Join("?", demo.Photos));
                break;
            // The standard editor's screens taken with their defaults: adverts watched to the end,
            // texts and song left as they are, photos kept in their order.
            case (".ArrangeActivity", "CallFBFullscreenAds"):
                bridge.PostMessage(Editor, "SaveVideo", "");
                break;
            case (".ArrangeActivity", "CallRewardAd"):
                bridge.PostMessage(Editor, "AfterReward", "1");
                break;
            case (".activities.EditTextActivity", "Call"):
                var record = call.Arguments.Count > 1 ? call.Arguments[1] as string ?? "" : "";
                bridge.PostMessage(Editor, "FromEditeMessageResponce", record + "`" + demo.SongDescriptor());
                break;
            case (".activities.OnlineMusicActivity", "Call"):
            case (".audiocategoriesonline.FabloOnlineMagicalSongActivity", "Call"):
            case (".ArrangeActivity", "CallForReArrange"):
            case (".activities.GallleryActivity", "OpenGallery"):
                bridge.PostMessage(Editor, "ResumeTheme", "");
                break;
            default:
                log.Info($"Desktop host: {call.Suffix} {call.Method} has no desktop screen yet");
                break;
        }
    }

    /// <summary>The editor the desktop host starts (the standard one), which receives its screens' answers.</summary>
    private const string Editor = "UserData";

    private static int IntArgument(HostCall call) =>
        call.Arguments.Count > 0 && call.Arguments[^1] is int i ? i : 0;
}
