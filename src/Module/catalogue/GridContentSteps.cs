using System.Collections;
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// The content builder's catalogue steps, for both flavours: cells of a page, the category
/// tabs, the first load of a category and the direct choice of a theme.
/// </summary>
public static class GridContentSteps
{
    /// <summary>The engine resource of a theme cell; it carries both flavours' cell components.</summary>
    public const string CellTemplate = "Preview";
    /// <summary>The engine resource of a category tab; it carries both flavours' tab components.</summary>
    public const string TabTemplate = "CategoryTab";
    /// <summary>The application identifier of the loads the host starts.</summary>
    public const string HostApplication = "99";
    public const int PageSize = 6;

    /// <summary>Sizes the grid for every record so far and makes the cells of page <paramref name="PageID"/>.</summary>
    public static void CreateContent(Component builder, CatalogueFlavour flavour, int PageID)
    {
        var runtime = builder.Engine();
        var records = flavour.Reader?.PreviewList ?? [];
        var grid = flavour.Parent?.Owner?.GetComponent<GridManagerBase>();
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
            var clone = runtime.Instantiate(template, flavour.Parent?.Owner, keepWorldPlacement: false);
            clone.Name = "Preview" + (a + 1);
            if (flavour.AdoptCell(clone) is not { } cell) continue;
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
        flavour.DestoyLoading();
    }

    /// <summary>
    /// Frame task: one tab per category under the tab row, labelled and wired; the tab of the
    /// category being shown is selected (the first one when none is).
    /// </summary>
    public static IEnumerator CreatingContentOfText(Component builder, CatalogueFlavour flavour)
    {
        var runtime = builder.Engine();
        var row = flavour.Parent2?.Owner;
        var reader = flavour.Reader;
        if (row == null || reader == null) yield break;
        foreach (var old in row.Children.Where(flavour.IsTab).ToList()) runtime.Destroy(old);
        var categories = reader.CategoryTextList.ToList();
        var tabs = new List<CategoryItemBase>();
        var width = categories.Count == 0 ? 0 : Math.Min(220f, ((row.RectTransform?.Size.X ?? 720) - 20) / categories.Count);
        foreach (var category in categories)
        {
            var template = EngineResources.LoadTemplate(runtime, TabTemplate);
            if (template == null) yield break;
            var tab = runtime.Instantiate(template, row, keepWorldPlacement: false);
            tab.Name = "Category" + category.Category_Id;
            if (flavour.AdoptTab(tab) is not { } item) continue;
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

    /// <summary>The host's first load of a category: page 1 of its themes and the category list.</summary>
    public static void ResponceFromAndroid(CatalogueFlavour flavour, Transform? loadingParent, string Status)
    {
        flavour.DestoyLoading();
        flavour.CreateLoading(loadingParent);
        if (flavour.Reader is not { } reader) return;
        reader.StartTask(reader.DownLoadJsonData(HostApplication, Status, 1), nameof(JsonReaderBase.DownLoadJsonData));
        reader.StartTask(reader.DownLoadTextJsonData(), nameof(JsonReaderBase.DownLoadTextJsonData));
    }
}
