using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Color = Quirelle.Engine.Mathematics.Color;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// One category tab, for both flavours: a tap asks the host whether the network is there and,
/// when it is, highlights this tab, clears the grid and asks for page 1 of its category.
/// </summary>
public abstract class CategoryItemBase : Component
{
    /// <summary>The label colour of a tab that is not selected.</summary>
    public static readonly Color UnselectedText = new(47 / 255f, 110 / 255f, 97 / 255f, 1);

    public Text? CategoryName;
    public string App_ID = "";
    public string Category_ID = "";
    public Sprite? Selected_Sprite;
    public Sprite? UnSelected_Sprite;

    protected abstract CatalogueFlavour Flavour { get; }

    /// <summary>Makes the tab's button react to taps.</summary>
    public void TapOnCategory()
    {
        if (GetComponent<Button>() is not { } button) return;
        button.OnClick.AddListener(() =>
        {
            Flavour.DestoyLoading();
            Flavour.CreateLoading(Flavour.Parent1);
            InternetConnetion("Category");
        });
    }

    /// <summary>Asks the host to check the network; it answers <see cref="ResponceOfInternetCategory"/> to this tab's object.</summary>
    public void InternetConnetion(string Name) =>
        HostCalls.TryCall(this.Engine(), HostClasses.Unnamed, "checkConnectivity", Owner.Name, Name);

    public void ResponceOfInternetCategory(string Status)
    {
        switch (Status)
        {
            case "ok":
                ClearOldOne();
                UnSelectCategory();
                SelectCategory();
                Flavour.Reader?.DownLoadData(App_ID, Category_ID, 1);
                break;
            case "exception":
                InternetConnetion("Category");
                break;
            default:
                Flavour.DestoyLoading();
                break;
        }
    }

    /// <summary>Empties the theme list and the grid (cells and header), and the preview of one of its cells.</summary>
    public void ClearOldOne()
    {
        // A preview left playing would cover the new category's cells.
        Flavour.Builder?.ClearGrid();
    }

    public void UnSelectCategory()
    {
        if (Flavour.Parent2?.Owner is not { } row) return;
        foreach (var tab in row.Children)
        {
            if (tab.GetComponent<Image>() is { } image) image.Sprite = UnSelected_Sprite;
            if (tab.FindChild("Text")?.GetComponent<Text>() is { } label) label.Color = UnselectedText;
        }
    }

    public void SelectCategory()
    {
        if (GetComponent<Image>() is { } image) image.Sprite = Selected_Sprite;
        if (Owner.FindChild("Text")?.GetComponent<Text>() is { } label) label.Color = Color.White;
    }
}
