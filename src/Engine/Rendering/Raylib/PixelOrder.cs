using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>Turns BGRA pixels (how the driver keeps them) into RGBA ones (what every reader of a picture takes).</summary>
internal static class PixelOrder
{
    private static readonly Vector128<byte> SwapRedBlue = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);

    /// <summary>Copies <paramref name="bgra"/> into <paramref name="rgba"/> (at least as long), red and blue swapped.</summary>
    public static void BgraToRgba(ReadOnlySpan<byte> bgra, Span<byte> rgba)
    {
        if (rgba.Length < bgra.Length) throw new ArgumentException("the RGBA buffer is shorter than the BGRA one");
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var src = ref MemoryMarshal.GetReference(bgra);
            ref var dst = ref MemoryMarshal.GetReference(rgba);
            for (; i + 16 <= bgra.Length; i += 16)
                Vector128.Shuffle(Vector128.LoadUnsafe(ref src, (nuint)i), SwapRedBlue).StoreUnsafe(ref dst, (nuint)i);
        }
        for (; i + 4 <= bgra.Length; i += 4)
        {
            rgba[i] = bgra[i + 2];
            rgba[i + 1] = bgra[i + 1];
            rgba[i + 2] = bgra[i];
            rgba[i + 3] = bgra[i + 3];
        }
    }
}
