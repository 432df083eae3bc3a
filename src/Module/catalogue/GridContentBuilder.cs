using System.Collections;
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// What both flavours' main-menu content builders share: the theme's descriptor fields, the
/// scene's containers, the catalogue's cells and tabs, the host's first load of a category and
/// its direct choice of a theme, the user's photos, emptying the containers and the way back to
/// the host's home screen; each registers itself as its own class's <c>Instance</c>.
/// </summary>
public abstract class GridContentBuilder : ThemeDescriptorReader
{
    /// <summary>The engine resource of a theme cell; it carries both flavours' cell components.</summary>
    public const string CellTemplate = "Preview";
    /// <summary>The engine resource of a category tab; it carries both flavours' tab components.</summary>
    public const string TabTemplate = "CategoryTab";
    /// <summary>The application identifier of the loads the host starts.</summary>
    public const string HostApplication = "99";
    public const int PageSize = 6;

    /// <summary>The theme grid's content container; theme cells are its children.</summary>
    public Transform? Parent;
    /// <summary>The preview area: the loaded theme and a tab tap's loading indicator.</summary>
    public Transform? Parent1;
    /// <summary>The category tab row; also a parent for the loading indicator.</summary>
    public Transform? Parent2;
    public SceneObject? SplashScreen;
    public SceneObject? ButtonPanel;

    /// <summary>The cell whose preview plays in the preview area now, if any (none once the preview's clone is gone).</summary>
    public PreviewManagerBase? PlayingCell =>
        SceneObject.Exists(playingPreview) && playingPreview!.IsLive ? Singleton.Alive(playingCell) : null;

    private PreviewManagerBase? playingCell;
    private SceneObject? playingPreview;

    /// <summary>Notes that <paramref name="cell"/>'s preview plays as <paramref name="clone"/> (null: none plays).</summary>
    internal void PlaysPreview(PreviewManagerBase? cell, SceneObject? clone)
    {
        playingCell = cell;
        playingPreview = clone;
    }

    /// <summary>Becomes the flavour's <c>Instance</c> unless one is registered.</summary>
    protected abstract void Register();

    /// <summary>The flavour's editor controller.</summary>
    protected ThemeEditor? Editor => Flavour.Editor;

    /// <summary>The containers <see cref="ResetData"/> empties.</summary>
    protected abstract Transform?[] Holders { get; }

    /// <summary>Stops the song of the flavour's state store.</summary>
    protected abstract void StopStoreSong();

    /// <summary>Where the host's loads show their indicator: the tab row (the Vexa builder: the preview area).</summary>
    protected virtual Transform? HostLoadParent => Parent2;

    /// <summary>Hides the button panels before the home call.</summary>
    protected virtual void HidePanels() => ButtonPanel?.SetActive(false);

    protected override void OnCreated() => Register();

    /// <summary>Empties the holders and makes the editor forget its cached template (the object itself stays).</summary>
    public void ResetData()
    {
        Singleton.Alive(playingCell)?.PreviewEnded();
        PlaysPreview(null, null);
        foreach (var parent in Holders)
            if (parent?.Owner is { } holder)
                foreach (var child in holder.Children.ToArray()) LastRuntime?.Destroy(child);
        if (Singleton.Alive(Editor) is { } editor)
        {
            editor.PreviousPreview = null;
            editor.IsAnimPlaying = false;
        }
        if (Flavour.Reader is { } reader)
        {
            reader.PreviewList.Clear();
            reader.CategoryTextList.Clear();
        }
    }

    /// <summary>Empties the theme list and the grid (cells and header), and a cell's preview.</summary>
    public void ClearGrid()
    {
        var runtime = this.Engine();
        Flavour.ClearPreviewArea(runtime);
        Flavour.Reader?.PreviewList.Clear();
        Flavour.Grid?.ClearHight();
        if (Parent?.Owner is { } grid)
            foreach (var child in grid.Children.ToList()) runtime.Destroy(child);
    }

    /// <summary>Ends a cell's preview and shows the grid as it was; false when no preview plays.</summary>
    public bool CloseCellPreview()
    {
        if (PlayingCell == null) return false;
        Flavour.ClearPreviewArea(this.Engine());
        return true;
    }

    /// <summary>Back to the host's home screen; any failure is dropped.</summary>
    public void CallHomeFromAndroid()
    {
        try
        {
            StopStoreSong();
            HidePanels();
            ResetData();
            Intermediate.Instance?.CallToAndroid();
        }
        catch (Exception) { /* the home call is best effort */ }
    }

    /// <summary>Sizes the grid for every record so far and makes the cells of page <paramref name="PageID"/>.</summary>
    public void CreateContent(int PageID)
    {
        var runtime = this.Engine();
        var records = Flavour.Reader?.PreviewList ?? [];
        var grid = Parent?.Owner?.GetComponent<GridManagerBase>();
        var n = records.Count;
        if (grid != null)
        {
            grid.ColumnCount = n / 2;
            if (n % 2 == 1)
            {
                grid.ColumnCount++;
                grid.SetHight(false);
            }
            else grid.SetHight(true);
        }
        // A page number below 1 (from a host message) makes the cells from the first record on.
        for (var a = Math.Max(0, PageSize * (PageID - 1)); a < n; a++)
        {
            var template = EngineResources.LoadTemplate(runtime, CellTemplate);
            if (template == null) break;
            var clone = runtime.Instantiate(template, Parent?.Owner, keepWorldPlacement: false);
            clone.Name = "Preview" + (a + 1);
            if (Flavour.AdoptCell(clone) is not { } cell) continue;
            var record = records[a];
            cell.URL = record.Theme_URL;
            cell.ID = record.Theme_Id;
            cell.PreviewURL = record.Preview_URL;
            cell.PreviewName = record.Preview_Name;
            cell.AppID = record.App_Id;
            cell.CategoryID = record.CategoryID;
            cell.FullAnimationClip();
            cell.PreviewClip();
            cell.SawPreviewPhoto(cell.PreviewName);
        }
        grid?.SetAllChild(PageID);
        // The page has come: the indicator of the tap or the host's load goes.
        Flavour.DestoyLoading();
    }

    /// <summary>
    /// Frame task: one tab per category under the tab row, labelled and wired; the tab of the
    /// category being shown is selected (the first one when none is).
    /// </summary>
    public IEnumerator CreatingContentOfText()
    {
        var runtime = this.Engine();
        var row = Parent2?.Owner;
        var reader = Flavour.Reader;
        if (row == null || reader == null) yield break;
        foreach (var old in row.Children.Where(Flavour.IsTab).ToList()) runtime.Destroy(old);
        var categories = reader.CategoryTextList.ToList();
        var tabs = new List<CategoryItemBase>();
        var width = categories.Count == 0 ? 0 : Math.Min(220f, ((row.RectTransform?.Size.X ?? 720) - 20) / categories.Count);
        foreach (var category in categories)
        {
            var template = EngineResources.LoadTemplate(runtime, TabTemplate);
            if (template == null) yield break;
            var tab = runtime.Instantiate(template, row, keepWorldPlacement: false);
            tab.Name = "Category" + category.Category_Id;
            if (Flavour.AdoptTab(tab) is not { } item) continue;
            if (tab.RectTransform is { } rect)
            {
                rect.SizeDelta = new Vector2(width - 8, rect.SizeDelta.Y);
                rect.AnchoredPosition = new Vector2((tabs.Count - (categories.Count - 1) / 2f) * width, rect.AnchoredPosition.Y);
            }
            if (item.CategoryName != null) item.CategoryName.Content = category.Category_Name;
            item.App_ID = category.App_Id;
            item.Category_ID = category.Category_Id;
            item.TapOnCategory();
            tabs.Add(item);
        }
        var shown = tabs.FirstOrDefault(t => t.Category_ID == reader.CATEGORYID) ?? tabs.FirstOrDefault();
        if (shown == null) yield break;
        shown.UnSelectCategory();
        shown.SelectCategory();
    }

    public void CreateContentOfText() => StartTask(CreatingContentOfText(), nameof(CreatingContentOfText));

    /// <summary>Host message: the first load of a category, page 1 of its themes and the category list.</summary>
    public void ResponceFromAndroid(string Status)
    {
        ResetData();
        // A second load (the user back from home) starts from an empty grid, as a tab tap does:
        // left there, the last category's header and cells would stay under the new ones.
        ClearGrid();
        // The theme that played is gone: its buttons (replay, export...) have nothing to act on.
        HidePanels();
        Flavour.DestoyLoading();
        Flavour.CreateLoading(HostLoadParent);
        if (Flavour.Reader is not { } reader) return;
        reader.StartTask(reader.DownLoadJsonData(HostApplication, Status, 1), nameof(JsonReaderBase.DownLoadJsonData));
        reader.StartTask(reader.DownLoadTextJsonData(), nameof(JsonReaderBase.DownLoadTextJsonData));
    }

    /// <summary>Host message "CATEGORY_THEME": makes a video from that theme of the host's application directly.</summary>
    public void DirectMakeAnimation(string Status)
    {
        Flavour.DestoyLoading();
        Flavour.CreateLoading(HostLoadParent);
        if (ThemeNumber.ParseOrNull(Status) is not { } theme) return;
        StartTask(DownLoadAnimation(HostApplication, theme.Category, theme.Theme), nameof(DownLoadAnimation));
    }

    /// <summary>Host message: the user's photo paths ("?" between them), then the theme with them.</summary>
    public void _SpritePathString(string imgPath)
    {
        if (Flavour.Store is not { } store) return;
        store.Card_splitPath = null;
        store.Card_splitPath = PhotoList.Parse(imgPath).ToArray();
        WaitForLoading();
    }

    public void WaitForLoading()
    {
        if (Flavour.Store is { } store)
        {
            store.IsExported = false;
            store.IsEditText = false;
        }
        if (Singleton.Alive(Editor) is not { } editor) return;
        editor.ImagesSelectedByUser();
        editor.LoadingBundle();
    }
}
