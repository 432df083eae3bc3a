/*
 * Checks the triangles that FillGeometry makes for a partly filled image, in a unit square with Y
 * pointing up. One test compares the covered area with the fill amount, the other two check which
 * side the fill lies on, since area alone cannot tell left from right.
 */
using System.Numerics;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

public class FillGeometryTests
{
    /// <summary>
    /// Radial cases keep to symmetric cuts because angle and area differ elsewhere: a sixteenth of
    /// a full turn from an edge's middle covers about 0.052, not 0.0625.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1, 1f, 1f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 3, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f)]
    public void Filled_area_matches_the_amount_where_the_cut_is_symmetric(FillMethod method, int origin, float amount, float area)
    {
        var tris = FillGeometry.Triangles(method, origin, amount, clockwise: true);
        Assert.Equal(area, FillGeometry.Area(tris), 3);
    }

    [Fact]
    public void Horizontal_from_the_right_covers_the_right_part_only()
    {
        var tris = FillGeometry.Triangles(FillMethod.Horizontal, 1, 0.25f, true);
        Assert.All(tris, p => Assert.InRange(p.X, 0.75f - 1e-5f, 1f));
    }

    [Theory]
    [InlineData(true, 1)]   // clockwise from the bottom: the first quarter turn lies on the left half
    [InlineData(false, -1)] // counter-clockwise from the bottom: on the right half
    public void Radial360_quarter_from_the_bottom_turns_the_right_way(bool clockwise, int side)
    {
        var tris = FillGeometry.Triangles(FillMethod.Radial360, 0, 0.25f, clockwise);
        // A plain mean of the corner points, not weighted by area, which is enough to tell the
        // side.
        var centroid = tris.Aggregate(Vector2.Zero, (s, p) => s + p) / tris.Count;
        Assert.True(side > 0 ? centroid.X < 0.5f : centroid.X > 0.5f);
        Assert.True(centroid.Y < 0.5f);
    }
}
