using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Editor;

/// <summary>The playing theme fits above the editor's button panel and the tab row steps aside; the catalogue comes back whole.</summary>
public class EditorStageTests
{
    private static bool TabsShown(Transform row) =>
        row.Owner.GetComponent<Image>()!.Enabled
        && row.Owner.Children.Where(c => c.GetComponent<CategoryItemBase>() != null).All(c => c.ActiveSelf);

    [Fact]
    public void Theme_shrinks_above_the_panel_and_the_tab_row_hides_until_the_catalogue_returns()
    {
        var (t, _) = OpenEditor(Standard, "1", 1, 2);
        using var _t = t;
        var builder = ContentCreater.Instance!;
        var holder = builder.Parent1!.Owner.RectTransform!;
        var row = builder.Parent2!;
        var backdrop = holder.Owner.GetComponent<EditorStage>()!.Backdrop!;
        t.Runtime.Step();

        // Playing: 1120 of the canvas's 1280 rows are above the 160-row panel, the theme keeps its shape against the top.
        Assert.True(builder.ButtonPanel!.ActiveSelf);
        Assert.Equal(new Vector3(0.875f, 0.875f, 1), holder.LocalScale);
        Assert.Equal(new Vector2(0.5f, 1), holder.Pivot);
        Assert.False(row.Owner.GetComponent<Image>()!.Enabled);
        Assert.True(backdrop.ActiveSelf);

        // The host brings the catalogue back: full size, the strip and its tabs show.
        var tab = t.Runtime.CreateObject("Category1");
        tab.SetParent(row.Owner);
        tab.AddComponent<CategoryItem>();
        t.Send(nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), "1");
        Assert.False(builder.ButtonPanel.ActiveSelf);
        Assert.Equal(Vector3.One, holder.LocalScale);
        Assert.Equal(new Vector2(0.5f, 0.5f), holder.Pivot);
        Assert.False(backdrop.ActiveSelf);
        Assert.True(TabsShown(row));
        Assert.True(tab.ActiveSelf);

        // The panel again (a theme chosen): the tabs hide, a loading indicator in the row still shows.
        builder.ButtonPanel.SetActive(true);
        StackManager.Instance!.CreateLoading(row, LoadingIndicator.ScreenLoading);
        t.Runtime.Step();
        Assert.False(tab.ActiveSelf);
        Assert.False(row.Owner.GetComponent<Image>()!.Enabled);
        Assert.True(row.Owner.Children.Single(c => c.GetComponent<CategoryItemBase>() == null).ActiveInHierarchy);
        Assert.Equal(new Vector3(0.875f, 0.875f, 1), holder.LocalScale);
    }
}
