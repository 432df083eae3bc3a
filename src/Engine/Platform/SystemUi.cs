using System.Collections.Concurrent;
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Platform;

/// <summary>
/// The device's own toasts and clipboard. Both may be used from any thread (the host's
/// user-interface thread posts them); the engine takes them at the start of the next frame. A
/// toast shows for <see cref="ToastSeconds"/> of engine time over everything on the canvas; a
/// newer toast replaces the one showing. The clipboard keeps its text and, when a window is
/// open, hands it to the system's clipboard.
/// </summary>
public sealed class SystemUi : EngineSystem
{
    /// <summary>How long a short toast shows.</summary>
    public const double ToastSeconds = 2;

    public const string ToastObjectName = "SystemToast";

    private readonly ConcurrentQueue<string> toasts = new();
    private volatile string? clipboard;
    private volatile bool clipboardPending;
    private SceneObject? toastObject;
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

    public override void BeginFrame()
    {
        if (clipboardPending)
        {
            clipboardPending = false;
            try { SystemClipboard?.Invoke(clipboard ?? ""); }
            catch (Exception e) { Runtime.Log.Warn("Clipboard: " + e.Message); }
        }
        var now = Runtime.Time.Time;
        while (toasts.TryDequeue(out var text))
        {
            ShowingToast = text;
            ToastHistory.Add(text);
            toastUntil = now + ToastSeconds - 1e-7;
            Show(text);
        }
        if (ShowingToast != null && now >= toastUntil) Hide();
    }

    private void Show(string text)
    {
        if (!SceneObject.Exists(toastObject) || !toastObject!.IsLive) toastObject = Build();
        toastObject.SetActive(true);
        toastObject.Find("Panel/Text")!.GetComponent<Text>()!.Content = text;
    }

    private void Hide()
    {
        ShowingToast = null;
        if (SceneObject.Exists(toastObject)) toastObject!.SetActive(false);
    }

    /// <summary>A dark rounded strip near the bottom of the canvas, drawn above every other canvas.</summary>
    private SceneObject Build()
    {
        var root = Runtime.CreateObject(ToastObjectName, rectTransform: true);
        root.AddComponent<Canvas>().SortOrder = int.MaxValue;
        Runtime.KeepAcrossLoads(root);
        var panel = Runtime.CreateObject("Panel", root, rectTransform: true);
        var prt = panel.RectTransform!;
        prt.AnchorMin = new Vector2(0.1f, 0.16f);
        prt.AnchorMax = new Vector2(0.9f, 0.16f);
        prt.Pivot = new Vector2(0.5f, 0);
        prt.SizeDelta = new Vector2(0, 84);
        panel.AddComponent<Image>().Color = new Color(0.13f, 0.13f, 0.13f, 0.9f);
        var label = Runtime.CreateObject("Text", panel, rectTransform: true);
        var lrt = label.RectTransform!;
        lrt.AnchorMin = Vector2.Zero;
        lrt.AnchorMax = Vector2.One;
        lrt.SizeDelta = new Vector2(-32, -16);
        var t = label.AddComponent<Text>();
        t.FontSize = 28;
        t.Color = Color.White;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RichTextEnabled = false;
        return root;
    }
}
