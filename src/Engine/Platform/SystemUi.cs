using System.Collections.Concurrent;

namespace Quirelle.Engine.Platform;

/// <summary>
/// The device's own toasts and clipboard. Both may be used from any thread (the host's
/// user-interface thread posts them); the engine takes them at the start of the next frame
/// (<see cref="TakeFrame"/>). A toast shows for <see cref="ToastSeconds"/> of engine time; a
/// newer toast replaces the one showing. The clipboard keeps its text and, when a window is
/// open, hands it to the system's clipboard. What a toast looks like is the UI's business.
/// </summary>
public sealed class SystemUi
{
    /// <summary>How long a short toast shows.</summary>
    public const double ToastSeconds = 2;

    public const string ToastObjectName = "SystemToast";

    private readonly ConcurrentQueue<string> toasts = new();
    private volatile string? clipboard;
    private volatile bool clipboardPending;
    private double toastUntil;

    /// <summary>Puts text on the system clipboard, set by the window; without one the engine only keeps the text.</summary>
    public Action<string>? SystemClipboard { get; set; }

    /// <summary>The clipboard's text, as last set.</summary>
    public string? ClipboardText => clipboard;

    /// <summary>The text of the toast on screen, or null.</summary>
    public string? ShowingToast { get; private set; }

    /// <summary>Every toast shown so far, oldest first.</summary>
    public List<string> ToastHistory { get; } = new();

    public void ShowToast(string text) => toasts.Enqueue(text ?? "");

    public void SetClipboard(string text)
    {
        clipboard = text ?? "";
        clipboardPending = true;
    }

    /// <summary>
    /// The start of a frame at engine time <paramref name="now"/>: hands a new clipboard text to
    /// the system, takes the queued toasts in order, and ends the one showing when its time is up.
    /// Calls <paramref name="show"/> for each toast taken and <paramref name="hide"/> when none shows any more.
    /// </summary>
    public void TakeFrame(double now, DebugLog log, Action<string> show, Action hide)
    {
        if (clipboardPending)
        {
            clipboardPending = false;
            try { SystemClipboard?.Invoke(clipboard ?? ""); }
            catch (Exception e) { log.Warn("Clipboard: " + e.Message); }
        }
        while (toasts.TryDequeue(out var text))
        {
            ShowingToast = text;
            ToastHistory.Add(text);
            toastUntil = now + ToastSeconds - 1e-7;
            show(text);
        }
        if (ShowingToast != null && now >= toastUntil)
        {
            ShowingToast = null;
            hide();
        }
    }
}
