using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

public class ImageTests
{
    public static TheoryData<int, int, Vector2, RectF> Aspects => new()
    {
        // A 200 × 100 rectangle, pivot given: a square sprite fills the height, placed by the pivot.
        { 50, 50, new(0.5f, 0.5f), new(-50, -50, 100, 100) },
        { 50, 50, new(0, 0), new(0, 0, 100, 100) },
        { 50, 50, new(1, 0.5f), new(-100, -50, 100, 100) },
        // A wide sprite (4 : 1) fills the width instead.
        { 80, 20, new(0.5f, 0.5f), new(-100, -25, 200, 50) },
    };

    [Theory, MemberData(nameof(Aspects))]
    public void Preserve_aspect_fits_the_sprite_and_keeps_it_on_the_pivot(int w, int h, Vector2 pivot, RectF expected)
    {
        using var t = new TestEngine();
        var canvas = UiFixture.Canvas(t.Runtime);
        var img = UiFixture.Rect(t.Runtime, "Img", canvas, new(0.5f), new(0.5f), new(200, 100), Vector2.Zero, pivot).AddComponent<Image>();
        img.Sprite = Sprite.Create(new Texture2D(w, h));
        img.PreserveAspect = true;
        RectTransformTests.AssertRect(expected, img.DrawnRect());
    }

    [Theory]
    [InlineData(50, 50, 0f, 0.25f, 1f, 0.75f)]   // a square photo in a 2 : 1 frame keeps its middle half of the height
    [InlineData(100, 25, 0.25f, 0f, 0.75f, 1f)]  // a 4 : 1 photo keeps its middle half of the width
    [InlineData(200, 100, 0f, 0f, 1f, 1f)]       // the frame's own proportions: nothing is cut
    public void Crop_to_fill_cuts_the_overflow_evenly_off_both_sides(int w, int h, float u0, float v0, float u1, float v1)
    {
        using var t = new TestEngine();
        var canvas = UiFixture.Canvas(t.Runtime);
        var img = UiFixture.Rect(t.Runtime, "Img", canvas, new(0.5f), new(0.5f), new(200, 100), Vector2.Zero, new(0.5f)).AddComponent<Image>();
        img.Sprite = Sprite.Create(new Texture2D(w, h));
        img.CropToFill = true;
        // Device coordinates may run either way along an axis; the band kept is what counts.
        var (a, b) = img.DrawnUv();
        Assert.Equal(new Vector2(u0, v0), Vector2.Min(a, b));
        Assert.Equal(new Vector2(u1, v1), Vector2.Max(a, b));
        RectTransformTests.AssertRect(new(-100, -50, 200, 100), img.DrawnRect());
    }
}
