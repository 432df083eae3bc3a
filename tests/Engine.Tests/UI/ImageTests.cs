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
}
