using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.UI;

/// <summary>
/// Shows the device's toasts (<see cref="SystemUi"/>) over everything on the canvas: a dark
/// rounded strip near the bottom, made on the first toast and kept across scene loads.
/// </summary>
public sealed class ToastView(SystemUi toasts) : EngineSystem
{
    private SceneObject? toastObject;

    public override void BeginFrame() => toasts.TakeFrame(Runtime.Time.Time, Runtime.Log, Show, Hide);

    private void Show(string text)
    {
        if (!SceneObject.Exists(toastObject) || !toastObject!.IsLive) toastObject = Build();
        toastObject.SetActive(true);
        toastObject.Find("Panel/Text")!.GetComponent<Text>()!.Content = text;
    }

    private void Hide()
    {
        if (SceneObject.Exists(toastObject)) toastObject!.SetActive(false);
    }

    /// <summary>A dark rounded strip near the bottom of the canvas, drawn above every other canvas.</summary>
    private SceneObject Build()
    {
        var root = Runtime.CreateObject(SystemUi.ToastObjectName, rectTransform: true);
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
