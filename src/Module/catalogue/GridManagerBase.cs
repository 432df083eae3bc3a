using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// The theme grid's content container, for both flavours: sizes the container, places the
/// cells in two staggered columns under the header, and asks for the next page when the list
/// is pulled past its end.
/// </summary>
public abstract class GridManagerBase : Component
{
    /// <summary>The engine resource of the grid's header.</summary>
    public const string HeaderTemplate = "Theam";
    public const string HeaderName = "Choose Theam";

    /// <summary>Cell height in layout units.</summary>
    public int ScreenHight = 547;
    public int ScreenWidth = 720;
    public int Space = 10;
    public int CellWidth = 340;
    /// <summary>How much lower the right column sits.</summary>
    public int OffSet = 130;
    public int TotalHight;
    public ScrollView? Scroll;
    /// <summary>A page request is under way; no other is made until its cells are placed.</summary>
    public bool InNewlyCreated;
    /// <summary>Rows of two cells, set by the content builder.</summary>
    public int ColumnCount;
    public int PosX;
    public int PosY;
    public SceneObject? Theam;
    public ScrollView? scrollRect;
    public RectTransform? contentPanel;

    protected abstract CatalogueFlavour Flavour { get; }

    /// <summary>Becomes the flavour's <c>Instance</c> unless one is registered.</summary>
    protected abstract void Register();

    protected override void OnCreated() => Register();

    private RectTransform? Container => Owner.RectTransform;

    /// <summary>Sizes the container for <see cref="ColumnCount"/> rows; the extra offset when the last cell is in the right column.</summary>
    public void SetHight(bool Default)
    {
        SetSize(ColumnCount * (ScreenHight + 10) + (Default ? OffSet : 0));
    }

    public void ClearHight() => SetSize(0);

    private void SetSize(float height)
    {
        if (Container is not { } rect) return;
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, ScreenWidth);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    /// <summary>Places the header and every cell; odd children form the left column, even ones the lower right column.</summary>
    public void SetAllChild(int PageID)
    {
        PosX = Space / 2 + CellWidth / 2;
        var height = (int)(Container?.Size.Y ?? 0);
        PosY = (height - ScreenHight) / 2 - Space / 2;
        CreateTheam(PosY + 210, PageID == 1);
        var children = Owner.Children;
        for (var i = 1; i < children.Count; i++)
        {
            if (i % 2 == 1) Place(children[i], -PosX, PosY);
            else
            {
                Place(children[i], PosX, PosY - OffSet);
                PosY -= ScreenHight + Space;
            }
        }
        InNewlyCreated = false;
    }

    /// <summary>Page 1 makes a new header as the first child; later pages only move it.</summary>
    public void CreateTheam(int pos, bool SetPos)
    {
        if (SetPos)
        {
            var runtime = this.Engine();
            var template = EngineResources.LoadTemplate(runtime, HeaderTemplate);
            if (template == null) return;
            Theam = runtime.Instantiate(template);
            Theam.SetParent(Flavour.Parent?.Owner, keepWorldPlacement: true);
            Theam.SetSiblingIndex(0);
            Theam.Name = HeaderName;
            Place(Theam, 175, pos);
            Theam.Transform.LocalScale = Vector3.One;
        }
        else if (Singleton.Exists(Theam)) Place(Theam!, 175, pos);
    }

    protected override void OnFrame()
    {
        if (InNewlyCreated || Scroll == null || Scroll.VerticalNormalizedPosition >= 0) return;
        if (Flavour.Reader is not { } reader) return;
        InNewlyCreated = true;
        reader.PAGEID++;
        reader.StartTask(reader.DownLoadJsonData(reader.APPID, reader.CATEGORYID, reader.PAGEID), nameof(JsonReaderBase.DownLoadJsonData));
        this.Log(reader.PAGEID.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Place(SceneObject cell, float x, float y)
    {
        if (cell.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(x, y);
        var p = cell.Transform.LocalPosition;
        cell.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
    }
}
