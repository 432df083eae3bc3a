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
/// so without this the panel would cover their bottom and the tab row their top. A catalogue
/// cell's preview plays shrunk into that cell's picture, following it as the grid scrolls, so
/// the grid, the tabs and the cell's own buttons stay in view around it.
/// </summary>
public class EditorStage : Component
{
    /// <summary>The button panels; the stage is on while any of them is active.</summary>
    public List<SceneObject> Panels = new();
    /// <summary>What else sits over the bottom of the canvas while a panel shows (the Vexa pickers): the theme fits above it too.</summary>
    public List<SceneObject> Covers = new();
    /// <summary>The catalogue's tab row.</summary>
    public Transform? TabRow;
    /// <summary>Shown behind the shrunk theme.</summary>
    public SceneObject? Backdrop;

    private bool staged;
    private bool inCell;
    private Vector2 restPivot;
    private Vector3 restScale;
    private Vector2 restPosition;

    /// <summary>Whether the theme is shown above a panel now.</summary>
    public bool IsStaged => staged;

    protected override void OnLateFrame() => Refresh();

    /// <summary>Follows the panels: stages the theme when one shows, restores the catalogue when none does.</summary>
    public void Refresh()
    {
        var panel = Panels.FirstOrDefault(p => p is { IsLive: true, ActiveInHierarchy: true });
        if (Owner.Transform is not RectTransform holder) return;
        FollowCell(holder, panel == null ? PlayingCellPicture() : null);
        if ((panel != null) == staged) return;
        staged = panel != null;
        if (staged)
        {
            restPivot = holder.Pivot;
            restScale = holder.LocalScale;
            var room = holder.ParentRect.Size;
            var panelHeight = CoveredHeight(holder, panel!);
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

    /// <summary>How far up from the bottom of the holder's parent the panel and the covers that show reach.</summary>
    private float CoveredHeight(RectTransform holder, SceneObject panel)
    {
        var own = (panel.Transform as RectTransform)?.Size.Y ?? 0;
        if (holder.ParentTransform is not RectTransform parent) return own;
        var bottom = parent.WorldBounds.Y;
        return Covers.Where(c => c is { IsLive: true, ActiveInHierarchy: true })
            .Select(c => c.Transform is RectTransform r ? r.WorldBounds.YMax - bottom : 0)
            .Append(own).Max();
    }

    /// <summary>The picture of the catalogue cell whose preview plays in this holder, if one does.</summary>
    private RectTransform? PlayingCellPicture()
    {
        var builder = (GridContentBuilder?)Core.Singleton.Alive(ContentCreater.Instance) ?? Core.Singleton.Alive(ContentCreaterVexa.Instance);
        if (builder?.Parent1?.Owner != Owner || builder.PlayingCell is not { } cell) return null;
        return (cell.PreviewPhoto?.Owner ?? cell.Owner).RectTransform;
    }

    /// <summary>Fits the holder into <paramref name="picture"/> (keeping the theme's shape), or puts it back over the canvas.</summary>
    private void FollowCell(RectTransform holder, RectTransform? picture)
    {
        if (picture == null)
        {
            if (!inCell) return;
            inCell = false;
            holder.Pivot = restPivot;
            holder.LocalScale = restScale;
            holder.AnchoredPosition = restPosition;
            return;
        }
        if (!inCell)
        {
            inCell = true;
            restPivot = holder.Pivot;
            restScale = holder.LocalScale;
            restPosition = holder.AnchoredPosition;
        }
        var room = holder.Size;
        var target = picture.WorldBounds;
        if (room.X <= 0 || room.Y <= 0 || holder.ParentTransform is not RectTransform parent) return;
        var scale = MathF.Min(target.Width / room.X, target.Height / room.Y);
        holder.Pivot = new Vector2(0.5f, 0.5f);
        holder.LocalScale = new Vector3(scale, scale, 1);
        holder.AnchoredPosition = target.Center - parent.WorldBounds.Center;
    }

    private void ShowTabRow(bool show)
    {
        if (TabRow?.Owner is not { IsLive: true } row) return;
        if (row.GetComponent<Image>() is { } strip) strip.Enabled = show;
        foreach (var tab in row.Children)
            if (tab.GetComponent<CategoryItemBase>() != null) tab.SetActive(show);
    }
}
