using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;

namespace Quirelle.Module.Editor;

/// <summary>
/// Sits on a theme holder of the main menu. While one of the editor's button panels shows, the
/// theme is shrunk (keeping its shape) into the space above the panel, a dark backdrop fills the
/// sides and the catalogue's tab row hides its strip and tabs (its loading indicator stays); when
/// the panels go, the catalogue comes back as it was. Themes are laid out for the whole canvas,
/// so without this the panel would cover their bottom and the tab row their top.
/// </summary>
public class EditorStage : Component
{
    /// <summary>The button panels; the stage is on while any of them is active.</summary>
    public List<SceneObject> Panels = new();
    /// <summary>The catalogue's tab row.</summary>
    public Transform? TabRow;
    /// <summary>Shown behind the shrunk theme.</summary>
    public SceneObject? Backdrop;

    private bool staged;
    private Vector2 restPivot;
    private Vector3 restScale;

    /// <summary>Whether the theme is shown above a panel now.</summary>
    public bool IsStaged => staged;

    protected override void OnLateFrame() => Refresh();

    /// <summary>Follows the panels: stages the theme when one shows, restores the catalogue when none does.</summary>
    public void Refresh()
    {
        var panel = Panels.FirstOrDefault(p => p is { IsLive: true, ActiveInHierarchy: true });
        if ((panel != null) == staged) return;
        if (Owner.Transform is not RectTransform holder) return;
        staged = panel != null;
        if (staged)
        {
            restPivot = holder.Pivot;
            restScale = holder.LocalScale;
            var room = holder.ParentRect.Size;
            var panelHeight = (panel!.Transform as RectTransform)?.Size.Y ?? 0;
            var scale = room.Y <= 0 ? 1 : Math.Clamp((room.Y - panelHeight) / room.Y, 0.1f, 1f);
            // The pivot at the top centre keeps the shrunk theme against the top edge, centred.
            holder.Pivot = new Vector2(0.5f, 1);
            holder.LocalScale = new Vector3(restScale.X * scale, restScale.Y * scale, restScale.Z);
        }
        else
        {
            holder.Pivot = restPivot;
            holder.LocalScale = restScale;
        }
        Backdrop?.SetActive(staged);
        ShowTabRow(!staged);
    }

    private void ShowTabRow(bool show)
    {
        if (TabRow?.Owner is not { IsLive: true } row) return;
        if (row.GetComponent<Image>() is { } strip) strip.Enabled = show;
        foreach (var tab in row.Children)
            if (tab.GetComponent<CategoryItemBase>() != null) tab.SetActive(show);
    }
}
