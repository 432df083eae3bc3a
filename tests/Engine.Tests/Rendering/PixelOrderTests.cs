/*
 * Checks the conversion at several pixel counts, odd and even, comparing every output pixel with
 * its source bytes.
 */
using Quirelle.Engine.Rendering.Raylib;

namespace Quirelle.Engine.Tests.Rendering;

public class PixelOrderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(37)]
    public void Bgra_rows_become_rgba_with_only_red_and_blue_swapped(int pixels)
    {
        // Steps of 7 that wrap at 256 make neighbouring bytes differ, so a misplaced one shows:
        // the first pixel 3, 10, 17, 24 must become 17, 10, 3, 24.
        var bgra = Enumerable.Range(0, pixels * 4).Select(i => (byte)(i * 7 + 3)).ToArray();
        var rgba = new byte[bgra.Length];
        PixelOrder.BgraToRgba(bgra, rgba);
        for (var p = 0; p < pixels; p++)
            Assert.Equal(new[] { bgra[p * 4 + 2], bgra[p * 4 + 1], bgra[p * 4], bgra[p * 4 + 3] }, rgba[(p * 4)..(p * 4 + 4)]);
    }
}
