using System.Collections;
using System.Text.Json;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// The two catalogue feeds behind the main menu's grid and tabs, for both flavours: the theme
/// list (page by page, pages accumulating) and the category list; the application, category
/// and page being shown, so that scrolling to the end can ask for the next page.
/// </summary>
public abstract class JsonReaderBase : Component
{
    /// <summary>The themes received so far for the current category, in feed order, page after page.</summary>
    public List<Preview> PreviewList = new();
    /// <summary>The categories of the last category list feed, in tab order.</summary>
    public List<CategoryText> CategoryTextList = new();
    public string APPID = "";
    public string CATEGORYID = "";
    /// <summary>The last page requested, counted from 1.</summary>
    public int PAGEID;

    /// <summary>One theme of the theme list feed.</summary>
    [Serializable]
    public class Preview
    {
        public string Theme_Id = "";
        public string Theme_URL = "";
        public string Preview_URL = "";
        public string Preview_Name = "";
        public string App_Id = "";
        public string CategoryID = "";
    }

    /// <summary>One category of the category list feed.</summary>
    [Serializable]
    public class CategoryText
    {
        public string Category_Id = "";
        public string Category_Name = "";
        public string App_Id = "";
    }

    protected abstract CatalogueFlavour Flavour { get; }

    /// <summary>Becomes the flavour's <c>Instance</c> unless one is registered.</summary>
    protected abstract void Register();

    protected override void OnCreated() => Register();

    /// <summary>Reads one page of the theme list and has the builder make its cells. Records read before a fault stay.</summary>
    public void Processjson(string jsonString, int PageID)
    {
        using var doc = JsonDocument.Parse(jsonString);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the theme list is not a JSON array");
        CatalogueLimits.Check(doc.RootElement, CatalogueLimits.ThemesPerPage, "themes", "the page");
        var total = PreviewList.Count + doc.RootElement.GetArrayLength();
        if (total > CatalogueLimits.ThemesPerCategory)
            throw new JsonException($"the page would bring the category to {total} themes, more than the {CatalogueLimits.ThemesPerCategory} it may");
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            var record = new Preview
            {
                Theme_URL = CatalogueText.Get(element, "theme_image"),
                Theme_Id = CatalogueText.Get(element, "theme_id"),
            };
            record.Preview_URL = CatalogueText.Get(element, "animation_preview_file");
            record.Preview_Name = CatalogueText.Get(element, "animation_preview_file_name");
            record.App_Id = APPID;
            record.CategoryID = CATEGORYID;
            PreviewList.Add(record);
        }
        Flavour.Builder?.CreateContent(PageID);
    }

    /// <summary>Replaces the categories with those of the feed and has the builder make the tabs.</summary>
    public void ProcessTextjson(string jsonString)
    {
        using var doc = JsonDocument.Parse(jsonString);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the category list is not a JSON object");
        if (!doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            throw new JsonException("the category list has no \"data\" array");
        CatalogueLimits.Check(data, CatalogueLimits.Categories, "categories", "the category list");
        CategoryTextList.Clear();
        foreach (var element in data.EnumerateArray())
        {
            CategoryTextList.Add(new CategoryText
            {
                App_Id = CatalogueText.Get(element, "application_id"),
                Category_Id = CatalogueText.Get(element, "id"),
                Category_Name = CatalogueText.Get(element, "category_name"),
            });
        }
        if (Flavour.Builder is { } builder) builder.StartTask(builder.CreatingContentOfText(), nameof(GridContentBuilder.CreatingContentOfText));
    }

    public void DownLoadData(string AppID, string CategoryID, int PageID) =>
        StartTask(DownLoadJsonData(AppID, CategoryID, PageID), nameof(DownLoadJsonData));

    /// <summary>Frame task: page <paramref name="PageID"/> of the theme list of a category, then <see cref="Processjson"/>.</summary>
    public IEnumerator DownLoadJsonData(string AppID, string CategoryID, int PageID)
    {
        APPID = AppID;
        CATEGORYID = CategoryID;
        PAGEID = PageID;
        var runtime = this.Engine();
        var bases = Flavour.Bases(runtime);
        string? text = null;
        yield return CatalogueFetch.Text(runtime, bases.ThemePage(AppID, CategoryID, PageID), t => text = t,
            reason => FetchFailed("theme list page " + PageID + " of category " + CategoryID, reason));
        if (text == null) yield break;
        // Pictures and preview bundles are named relative to the "Preview" base.
        text = CatalogueText.ResolveAddresses(text, bases.ResolvePreview, "theme_image", "animation_preview_file");
        Read(() => Processjson(text, PageID), "theme list page " + PageID);
    }

    public void LoadTextCategory() => StartTask(DownLoadTextJsonData(), nameof(DownLoadTextJsonData));

    /// <summary>Frame task: the category list, then <see cref="ProcessTextjson"/>.</summary>
    public IEnumerator DownLoadTextJsonData()
    {
        var runtime = this.Engine();
        string? text = null;
        yield return CatalogueFetch.Text(runtime, Flavour.Bases(runtime).CategoryList, t => text = t,
            reason => FetchFailed("category list", reason));
        if (text != null) Read(() => ProcessTextjson(text), "category list");
    }

    /// <summary>A fetch that failed: one log line, and the indicator goes so that a later tap can try again.</summary>
    private void FetchFailed(string what, string reason)
    {
        // One bounded line: the reason may quote what the server sent.
        this.Log(Engine.Platform.Printable.OneLine("JsonReader : " + what + " not loaded: " + reason));
        Flavour.DestoyLoading();
    }

    private void Read(Action read, string what)
    {
        try { read(); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException)
        {
            this.Log(Engine.Platform.Printable.OneLine("JsonReader : " + what + " unreadable: " + e.Message));
            Flavour.DestoyLoading();
        }
    }
}
