using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;

namespace Quirelle.Module.Core;

/// <summary>
/// Short toasts and the clipboard as the device shows them: the work is posted to the host's
/// user-interface thread, which reads the text only when it runs (a second post before the
/// first has run shows the second text twice). Without a host (no device) nothing happens.
/// </summary>
public static class Toasts
{
    public static bool OnDevice(EngineRuntime runtime) => runtime.Host.Host != null;

    /// <summary>Shows the text that <paramref name="text"/> reads on the user-interface thread.</summary>
    public static void Post(EngineRuntime runtime, Func<string?> text)
    {
        if (!OnDevice(runtime)) return;
        runtime.Host.RunOnUiThread(() => runtime.SystemUi.ShowToast(text() ?? ""));
    }

    /// <summary>Puts the text that <paramref name="text"/> reads on the clipboard, on the user-interface thread, then runs <paramref name="then"/> there.</summary>
    public static void PostClipboard(EngineRuntime runtime, Func<string?> text, Action then)
    {
        if (!OnDevice(runtime)) return;
        runtime.Host.RunOnUiThread(() =>
        {
            runtime.SystemUi.SetClipboard(text() ?? "");
            then();
        });
    }
}
