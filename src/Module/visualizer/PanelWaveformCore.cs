/*
 * Shows the song as columns of lit cells by switching image objects on and off. OnCreated anchors
 * the panel across its parent and prepares the row colours, OnFirstFrame builds the cells and
 * measures the slots, and OnFixedStep then decides when to redraw or rebuild. The cells lie in one
 * list, row by row from the bottom, and both BuildCells and Redraw depend on that order. Sizes,
 * sprites and colours are set only while a cell is built, so changing those settings leaves
 * existing cells as they are.
 */
using System.Globalization;
using System.Numerics;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// An equalizer panel: fills its UI rectangle with <see cref="numColumns"/> × <see cref="numRows"/>
/// image cells and, every <see cref="updateRate"/> physics steps, lights each column from the
/// bottom up to the song's value for it. A change of the grid size is picked up on the next
/// step: the old cells are hidden and a new set is built. A grid with no rows or no columns has
/// no cells and a slot size of 0.
/// </summary>
public abstract class PanelWaveformCore : VisualizerFlavour
{
    public int audioSource = 0;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public Sprite? sprite;
    public int numColumns = 10;
    public int numRows = 10;
    public int spacingX = 0;
    public int spacingY = 0;
    public Color bottomColor = Color.White;
    public Color topColor = Color.White;
    public int updateRate = 1;
    [NotSetting] public int updateCounter = 0;
    [NotSetting] public List<SceneObject> cells = new();
    [NotSetting] public Gradient? colorGradient;
    [NotSetting] public float widthPerImage;
    [NotSetting] public float heightPerImage;
    /// <summary>
    /// The grid size at the last rebuild by OnFixedStep. Both counts start at 0, so the first step
    /// replaces the cells from OnFirstFrame unless the grid is 0 by 0.
    /// </summary>
    [NotSetting] public int lastCol;
    [NotSetting] public int lastRow;

    /// <summary>A two-key gradient: the RGB and alpha of <paramref name="startColor"/> at 0, of <paramref name="endColor"/> at 1.</summary>
    public static Gradient GetColorGradient(Color startColor, Color endColor)
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(startColor, 0), new GradientColorKey(endColor, 1)],
            [new GradientAlphaKey(startColor.A, 0), new GradientAlphaKey(endColor.A, 1)]);
        return g;
    }

    protected override void OnCreated()
    {
        if (Owner.RectTransform is { } rt)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.AnchoredPosition = Vector2.One;
        }
        colorGradient = GetColorGradient(bottomColor, topColor);
    }

    protected override void OnFirstFrame()
    {
        BuildCells();
        ComputeSlotSize();
    }

    protected override void OnFixedStep()
    {
        // The counter goes back to 0 and is raised to 1 in the same step, so with updateRate 3 the
        // redraws fall on steps 4, 7, 10 and so on.
        if (updateCounter >= updateRate)
        {
            Redraw();
            updateCounter = 0;
        }
        if (numColumns != lastCol || numRows != lastRow)
        {
            Rebuild();
            lastCol = numColumns;
            lastRow = numRows;
        }
        updateCounter++;
    }

    private void Rebuild()
    {
        // Hiding must come before BuildCells, which replaces the list and with it this class's
        // references to the old cells.
        foreach (var cell in cells) cell.SetActive(false);
        BuildCells();
        ComputeSlotSize();
    }

    private void BuildCells()
    {
        cells = new List<SceneObject>();
        var gradient = colorGradient ??= GetColorGradient(bottomColor, topColor);
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns; c++)
            {
                var cell = Runtime!.CreateObject("Image_" + r.ToString(CultureInfo.InvariantCulture) + "x" + c.ToString(CultureInfo.InvariantCulture), rectTransform: true);
                cell.Transform.Position = Transform.Position;
                cell.Transform.Rotation = Transform.Rotation;
                cell.SetParent(Owner, keepWorldPlacement: true);
                cell.SetActive(true);
                var image = cell.AddComponent<Image>();
                image.Sprite = sprite;
                image.RaycastTarget = false;
                var rt = cell.RectTransform!;
                // With pivot and anchors all at the lower-left corner, AnchoredPosition is simply
                // the offset from the panel's own lower-left corner.
                rt.Pivot = Vector2.Zero;
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.Zero;
                rt.LocalScale = Vector3.One;
                // Twice the spacing comes off the slot: a slot 20 wide with spacingX 2 gives an
                // image 16 wide, while columns stay 20 apart.
                rt.SizeDelta = new Vector2(widthPerImage - 2 * spacingX, heightPerImage - 2 * spacingY);
                rt.AnchoredPosition = new Vector2(widthPerImage * c, heightPerImage * r);
                // With 10 rows the bottom row samples the gradient at 0, the next at 0.1 and the
                // top one at 0.9.
                image.Color = gradient.Evaluate(r / (float)numRows);
                cells.Add(cell);
            }
    }

    private void ComputeSlotSize()
    {
        if (numColumns <= 0 || numRows <= 0)
        {
            widthPerImage = heightPerImage = 0;
            return;
        }
        var size = Owner.RectTransform?.Rect.Size ?? Vector2.Zero;
        widthPerImage = size.X / numColumns;
        heightPerImage = size.Y / numRows;
        if (Owner.Parent is not { } parent) return;
        // Siblings in a layout group share its length: a 300 high panel with 10 rows has slots of
        // 30, or 10 when the parent has three children.
        if (parent.GetComponent<VerticalLayoutGroup>() != null) heightPerImage /= parent.ChildCount;
        if (parent.GetComponent<HorizontalLayoutGroup>() != null) widthPerImage /= parent.ChildCount;
        if (parent.GetComponent<GridLayoutGroup>() is { } grid)
        {
            // A grid layout dictates its children's size, so its cell size replaces whatever was
            // worked out above.
            widthPerImage = grid.CellSize.X / numColumns;
            heightPerImage = grid.CellSize.Y / numRows;
        }
    }

    private void Redraw()
    {
        if (numColumns <= 0 || numRows <= 0) return;
        var values = Values(audioSource, frequencyRange, numColumns, true);
        // Without values the cells keep the state of the last redraw.
        if (values == null) return;
        for (var r = 0; r < numRows; r++)
            for (var c = 0; c < numColumns && c < values.Length; c++)
            {
                var at = r * numColumns + c;
                // Redraw runs before the size check in OnFixedStep, so just after the grid has
                // grown it can meet the old, shorter list; this stops at its end.
                if (at >= cells.Count) return;
                // At sensitivity 2 a value of 0.25 gives 0.5, which lights rows 0 to 5 of 10. Row
                // 0 compares 0 with 0 in silence, so the bottom row stays lit.
                cells[at].SetActive(r / (float)numRows <= MathF.Abs(values[c]) * sensitivity);
            }
    }
}
