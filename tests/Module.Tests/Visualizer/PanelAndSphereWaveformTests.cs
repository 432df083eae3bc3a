/*
 * Checks two sound-driven visuals against exact numbers: a panel whose grid of cells lights up in
 * columns, and objects spread over a sphere whose radius follows the level. Panel tests share a
 * helper that starts a constant level and places the panel under a 400 × 200 parent, then run
 * several frames so that the layout settles before cells are read. Sphere tests build their
 * component directly, except the placement test, which calls the static helper and needs no
 * frames.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests.Visualizer;

public class PanelAndSphereWaveformTests
{
    /// <summary>
    /// The parent setup runs before the panel exists, so a layout group added there is already
    /// present when the panel is created. Siblings are added under the same parent and only matter
    /// for how the slot is shared out.
    /// </summary>
    private static PanelWaveform Panel(VisualizerRig rig, float level, Action<SceneObject>? parentSetup = null, int siblings = 0)
    {
        rig.PlayConstant(level);
        var parent = rig.Runtime.CreateObject("Bars", rectTransform: true);
        parent.RectTransform!.SizeDelta = new Vector2(400, 200);
        parentSetup?.Invoke(parent);
        var o = rig.Runtime.CreateObject("Panel", parent, rectTransform: true);
        for (var i = 0; i < siblings; i++) rig.Runtime.CreateObject("Sibling" + i, parent, rectTransform: true);
        var panel = o.AddComponent<PanelWaveform>();
        o.RectTransform!.SizeDelta = Vector2.Zero; // theme data: the panel covers its parent exactly
        return panel;
    }

    [Fact]
    public void A_column_lights_every_row_up_to_its_value_times_sensitivity()
    {
        using var rig = new VisualizerRig();
        var panel = Panel(rig, 0.25f);
        rig.Frames(4);
        Assert.Equal(100, panel.cells.Count);
        Assert.Equal(40, panel.widthPerImage);
        Assert.Equal(20, panel.heightPerImage);
        // At a level of 0.25 rows 0 to 5 are lit, six of ten, because the comparison includes the
        // limit row. Cells are stored row by row, so row r of column c is at r * 10 + c.
        for (var c = 0; c < 10; c++)
            Assert.Equal(Enumerable.Range(0, 10).Select(r => r <= 5), Enumerable.Range(0, 10).Select(r => panel.cells[r * 10 + c].ActiveSelf));
        // Row 1, column 3 is cell 13. With cells of 400 / 10 by 200 / 10 it sits at 3 × 40 across
        // and 1 × 20 up its own grid.
        var cell = panel.cells[1 * 10 + 3].RectTransform!;
        Assert.Equal(new Vector2(120, 20), cell.AnchoredPosition);
        Assert.Equal(new Vector2(40, 20), cell.SizeDelta);
        // The first set, built before the slot size was known, is hidden beside the rebuilt one.
        Assert.Equal(200, panel.Owner.ChildCount);
    }

    [Fact]
    public void Silence_still_lights_row_0_and_cells_are_named_row_first()
    {
        using var rig = new VisualizerRig();
        var panel = Panel(rig, 0);
        rig.Frames(4);
        Assert.All(Enumerable.Range(0, 10), c => Assert.True(panel.cells[c].ActiveSelf));
        Assert.All(Enumerable.Range(10, 90), i => Assert.False(panel.cells[i].ActiveSelf));
        Assert.Equal("Image_0x1", panel.cells[1].Name);
        Assert.Equal("Image_3x7", panel.cells[37].Name);
        Assert.NotNull(panel.cells[0].GetComponent<Image>());
    }

    [Fact]
    public void In_a_horizontal_layout_of_four_the_slot_is_a_quarter_as_wide()
    {
        using var rig = new VisualizerRig();
        var panel = Panel(rig, 0.5f, p => p.AddComponent<HorizontalLayoutGroup>(), siblings: 3);
        rig.Frames(2);
        // Three siblings and the panel share the 400 width, giving 100 each and 10 per column; the
        // height is not divided.
        Assert.Equal(400f / 4 / 10, panel.widthPerImage);
        Assert.Equal(20, panel.heightPerImage);
    }

    [Fact]
    public void A_grid_of_no_columns_has_no_cells()
    {
        using var rig = new VisualizerRig();
        var panel = Panel(rig, 0.5f);
        // Set before the first frame runs, so no grid of the default size is built first. The
        // width per cell must then come out as 0 and not as a division by zero.
        panel.numColumns = 0;
        rig.Frames(4);
        Assert.Empty(panel.cells);
        Assert.Equal(0, panel.widthPerImage);
    }

    [Fact]
    public void Four_objects_on_a_sphere_sit_at_quarter_heights_facing_outwards()
    {
        using var rig = new VisualizerRig();
        var objects = Enumerable.Range(0, 4).Select(i => rig.Object("O" + i)).ToList();
        ObjectSphere.PlaceObjectsAroundSphere(objects, Vector3.Zero, 10);
        // The diameter of 20 is cut into four slices 5 high and each object sits at the middle of
        // its slice, hence −7.5 to 7.5. Rounding to 4 places hides float noise in the exact
        // comparison.
        Assert.Equal(new[] { -7.5f, -2.5f, 2.5f, 7.5f }, objects.Select(o => MathF.Round(o.Transform.Position.Y, 4)));
        Assert.All(objects, o => Assert.Equal(10, o.Transform.Position.Length(), 1e-4f));
        Assert.All(objects, o => Assert.Equal(Vector3.Normalize(o.Transform.Position), o.Transform.Forward, new Vector3Comparer(1e-4f)));
        Assert.Empty(ObjectSphere.GetPointsOnSphere(0));
    }

    [Fact]
    public void A_zero_rotation_axis_warns_once_and_gives_zero_cross_axes()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.25f);
        var sphere = rig.Object("Ball").AddComponent<SphereWaveform>();
        sphere.objects = Enumerable.Range(0, 3).Select(i => rig.Object("O" + i)).ToList();
        sphere.rotationAxis = Vector3.Zero;
        sphere.rotationType = RotationType.Cross;
        rig.Frames(5);
        // Five frames run with the zero axis, so a warning repeated per frame would fail the
        // single match.
        Assert.Single(rig.Lines, l => l == "WARNING: rotation axis set to 0 on Ball SphereWaveform");
        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero }, sphere.axes);
        Assert.Equal(10 + rig.Sampler.GetRMS(0) * 2, sphere.radius, 1e-4f);
    }

    [Fact]
    public void Sphere_boosts_and_bumps_work_from_the_base_radius()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.25f);
        var sphere = rig.Object("Ball").AddComponent<SphereWaveform>();
        sphere.useWaveform = false;
        rig.Frames(4);
        sphere.Boost(3);
        Assert.Equal(30, sphere.rotationSpeed);
        sphere.Bump(true);
        // Bump(true) pulls the radius in at once, with no frame between: 10 − 0.25 × 2 = 9.5. The
        // boost has tripled the speed from 10 to 30, and six frames later it is back at 10.
        Assert.Equal(10 - 0.25f * 2, sphere.radius, 1e-4f);
        rig.Frames(6);
        Assert.Equal(10, sphere.rotationSpeed);
    }
}
