using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Places the active children of its object; runs before each frame is drawn (and on
/// <see cref="LayoutNow"/>). Children are anchored at the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }

    /// <summary>Lays the children out at once.</summary>
    public void LayoutNow()
    {
        if (Owner.Transform is not RectTransform self) return;
        var children = new List<RectTransform>();
        foreach (var c in Owner.Children)
            if (c.ActiveSelf && c.Transform is RectTransform rt) children.Add(rt);
        Arrange(self, children);
    }

    protected abstract void Arrange(RectTransform self, List<RectTransform> children);

    /// <summary>Puts a child's rectangle with its top-left corner at (x, −y) from the group's top-left.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -y - (1 - child.Pivot.Y) * size.Y);
    }
}

/// <summary>Stacks children from the top down.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <summary>Stretch each child to the group's inner width.</summary>
    public bool ChildControlWidth { get; set; }

    protected override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var inner = self.Rect.Width - Padding.Left - Padding.Right;
        var y = Padding.Top;
        foreach (var c in children)
        {
            var size = c.Size;
            if (ChildControlWidth) size.X = inner;
            Place(c, Padding.Left, y, size);
            y += size.Y + Spacing;
        }
    }
}

/// <summary>Lines children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Stretch each child to the group's inner height.</summary>
    public bool ChildControlHeight { get; set; }

    protected override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var inner = self.Rect.Height - Padding.Top - Padding.Bottom;
        var x = Padding.Left;
        foreach (var c in children)
        {
            var size = c.Size;
            if (ChildControlHeight) size.Y = inner;
            Place(c, x, Padding.Top, size);
            x += size.X + Spacing;
        }
    }
}

/// <summary>Puts children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gap between cells, horizontally and vertically.</summary>
    public new Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    protected override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var inner = self.Rect.Width - Padding.Left - Padding.Right;
        var columns = ColumnCount > 0 ? ColumnCount : Math.Max(1, (int)((inner + Spacing.X) / (CellSize.X + Spacing.X)));
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], Padding.Left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
