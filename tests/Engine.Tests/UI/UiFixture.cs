/*
 * Creates the objects that the UI tests place their components on. Canvas comes first, as its
 * result is the parent for Rect, whose results can in turn be parents. Neither steps the runtime,
 * so that is left to the test.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

/// <summary>Builds small UI trees under a canvas in a headless (or given) drawing runtime.</summary>
public static class UiFixture
{
    public static SceneObject Canvas(EngineRuntime rt)
    {
        var c = rt.CreateObject("Canvas", rectTransform: true);
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>
    /// With equal anchors the size is the real size; with spread anchors it is added to the span
    /// between them. The pivot is nullable because C# allows no vector constant as a default, and
    /// null means the centre.
    /// </summary>
    public static SceneObject Rect(EngineRuntime rt, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var o = rt.CreateObject(name, parent, rectTransform: true);
        var r = o.RectTransform!;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot ?? new Vector2(0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return o;
    }
}
