using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;

namespace Quirelle.Module.Core;

/// <summary>
/// What both flavours' toast bridges share: one for the whole run, it copies a text the host
/// gives to the device's clipboard and shows it as a short toast, both on the host's
/// user-interface thread.
/// </summary>
public abstract class ClipboardToast : Component
{
    public string? toastString;
    public string? input;
    public HostActivity? currentActivity;
    public HostActivity? context;
    public int isSplashLoad;
    public bool DownloadAsset;
    // Kept for the scene data that names them; nothing reads them.
    public SceneObject? panelMng;
    public string? videoOutputPath;
    public string? videoDir;
    public string? AssetbundelDetail;
    public SceneObject? instantiateObj;
    public SceneObject? waterCraftGO;
    public string? userFileName;

    /// <summary>The flavour's registered bridge (its static <c>instance</c>).</summary>
    protected abstract ClipboardToast? Registered { get; set; }

    protected override void OnCreated()
    {
        var runtime = Runtime!;
        if (Toasts.OnDevice(runtime))
        {
            currentActivity = runtime.Host.CurrentActivity;
            context = currentActivity;
        }
        if (!Singleton.IsMissing(Registered) && Registered != this)
        {
            runtime.Destroy(Owner);
            return;
        }
        DownloadAsset = false;
        Registered = this;
        isSplashLoad = 0;
        runtime.KeepAcrossLoads(Owner);
    }

    /// <summary>Host message: copies the text to the clipboard and shows it as a toast.</summary>
    public void ToAndroidClipBoard(string txtField)
    {
        if (Runtime is not { } runtime || !Toasts.OnDevice(runtime)) return;
        input = txtField;
        Toasts.PostClipboard(runtime, () => input, () => showToastOnUiThread(input ?? ""));
    }

    public void showToastOnUiThread(string toastString)
    {
        this.toastString = toastString;
        if (Runtime is { } runtime) Toasts.Post(runtime, () => this.toastString);
    }
}
