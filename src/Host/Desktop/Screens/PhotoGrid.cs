using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Resources;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The thumbnails of a host photo screen: one cell (the document <c>host/PhotoCell</c>) a photo
/// in the screen's scrolling <c>Photos</c> area, named <c>Photo0</c>, <c>Photo1</c>, ... in
/// order. A click on a cell, or the select key on the cell in focus, reports its place; the
/// arrow keys move the focus through the rows, and the area scrolls to keep it in view. A
/// photo that cannot be decoded is reported and its cell shows nothing.
/// </summary>
public sealed class PhotoGrid
{
    public const string CellDocument = "host/PhotoCell";

    private readonly EngineRuntime runtime;
    private readonly PhotoThumbnails thumbnails;
    private readonly SceneObject content;
    private readonly RectTransform viewport;
    private readonly GridLayoutGroup layout;
    private readonly List<SceneObject> cells = new();

    public PhotoGrid(SceneObject screen, PhotoThumbnails thumbnails, EngineRuntime runtime)
    {
        this.runtime = runtime;
        this.thumbnails = thumbnails;
        var area = screen.Find("Photos") ?? throw new InvalidDataException($"the screen {screen.Name} has no Photos area");
        content = area.Find("Grid") ?? throw new InvalidDataException($"the screen {screen.Name} has no Photos/Grid");
        viewport = area.RectTransform!;
        layout = content.GetComponent<GridLayoutGroup>() ?? content.AddComponent<GridLayoutGroup>();
        if (area.GetComponent<ScrollView>() is { } scroll)
        {
            scroll.Content = content.RectTransform;
            scroll.Viewport = viewport;
        }
    }

    /// <summary>A cell was clicked (or took the select key), with its place.</summary>
    public event Action<int>? Pressed;

    /// <summary>A photo could not be decoded: its path and the reason.</summary>
    public event Action<string, string>? Unreadable;

    public IReadOnlyList<SceneObject> Cells => cells;

    /// <summary>The place of the cell with the keyboard's focus (-1 with no cells).</summary>
    public int Focus { get; private set; } = -1;

    private int Columns => Math.Max(1, layout.ColumnCount > 0 ? layout.ColumnCount
        : (int)((viewport.Rect.Width + layout.Spacing.X) / (layout.CellSize.X + layout.Spacing.X)));

    /// <summary>Shows the photos in order, replacing the cells shown before; the focus stays at its place where it can.</summary>
    public void Show(IReadOnlyList<string> photos)
    {
        foreach (var cell in cells) runtime.Destroy(cell);
        cells.Clear();
        var template = runtime.Resources.LoadTemplate(CellDocument) ?? throw new InvalidDataException($"no screen document {CellDocument}");
        for (var i = 0; i < photos.Count; i++)
        {
            var place = i;
            var path = photos[i];
            var cell = runtime.Instantiate(template, content);
            cell.Name = "Photo" + i;
            cell.GetComponent<Button>()?.OnClick.AddListener(() => Pressed?.Invoke(place));
            var picture = cell.Find("Picture")?.GetComponent<RawImage>();
            thumbnails.Get(path, texture =>
            {
                if (picture == null || picture.IsDestroyed) return;
                picture.Texture = texture;
                picture.UvRect = SquareCrop(texture.Width, texture.Height);
            }, reason => Unreadable?.Invoke(path, reason));
            cells.Add(cell);
        }
        var rows = (photos.Count + Columns - 1) / Columns;
        content.RectTransform!.SizeDelta = new Vector2(content.RectTransform.SizeDelta.X, Math.Max(0, rows * (layout.CellSize.Y + layout.Spacing.Y) - layout.Spacing.Y));
        layout.LayoutNow();
        SetFocus(cells.Count == 0 ? -1 : Math.Clamp(Focus, 0, cells.Count - 1));
    }

    /// <summary>Shows the badge of a cell with its text, or hides it (null).</summary>
    public void Badge(int place, string? text)
    {
        if (place < 0 || place >= cells.Count || cells[place].Find("Badge") is not { } badge) return;
        badge.SetActive(text != null);
        if (badge.Find("Number")?.GetComponent<Text>() is { } number) number.Content = text ?? "";
    }

    /// <summary>Moves the focus one cell along a row, or one row up or down; false when it is at the edge.</summary>
    public bool MoveFocus(ArrowKey key)
    {
        if (cells.Count == 0) return false;
        var to = Neighbour(Focus, key);
        if (to == Focus) return false;
        SetFocus(to);
        return true;
    }

    /// <summary>The place one step from <paramref name="from"/> in the arrow's direction, kept within the cells.</summary>
    public int Neighbour(int from, ArrowKey key)
    {
        var to = key switch
        {
            ArrowKey.Left => from - 1,
            ArrowKey.Right => from + 1,
            ArrowKey.Up => from - Columns,
            _ => from + Columns,
        };
        return to < 0 || to >= cells.Count ? from : to;
    }

    public void SetFocus(int place)
    {
        Focus = place;
        for (var i = 0; i < cells.Count; i++) cells[i].Find("Focus")?.SetActive(i == place);
        if (place >= 0) ScrollTo(place);
    }

    /// <summary>The place of the cell under a canvas point, or -1.</summary>
    public int CellAt(Vector2 point)
    {
        for (var i = 0; i < cells.Count; i++)
            if (cells[i].RectTransform?.ContainsWorldPoint(point) == true) return i;
        return -1;
    }

    // Scrolls the area just far enough that the cell's row shows whole.
    private void ScrollTo(int place)
    {
        var rect = content.RectTransform!;
        var rowHeight = layout.CellSize.Y + layout.Spacing.Y;
        var top = place / Columns * rowHeight;
        var seen = viewport.Rect.Height;
        var offset = rect.AnchoredPosition.Y;
        if (top < offset) offset = top;
        else if (top + layout.CellSize.Y > offset + seen) offset = top + layout.CellSize.Y - seen;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, Math.Max(0, offset));
    }

    // The middle square of the picture, so every thumbnail fills its cell unstretched.
    private static RectF SquareCrop(int width, int height)
    {
        if (width <= 0 || height <= 0) return new RectF(0, 0, 1, 1);
        return width >= height
            ? new RectF((1 - (float)height / width) / 2, 0, (float)height / width, 1)
            : new RectF(0, (1 - (float)width / height) / 2, 1, (float)width / height);
    }
}
