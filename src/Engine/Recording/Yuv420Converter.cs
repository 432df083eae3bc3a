using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quirelle.Engine.Recording;

/// <summary>
/// Turns an RGBA picture into the planar YUV 4:2:0 the encoder codes (BT.601, limited range:
/// the matrix the encoder's own conversion applies to untagged pictures), so the encoder gets
/// 1.5 bytes a pixel instead of 4 and converts nothing. Each chroma sample is the mean of its
/// 2 × 2 pixels; a last odd column or row stands alone. Alpha is ignored.
/// </summary>
public static class Yuv420Converter
{
    // Q15 coefficients; the chroma ones sum to 0, so a grey gives exactly 128.
    private const int YR = 8414, YG = 16519, YB = 3208;
    private const int UR = -4857, UG = -9535, UB = 14392;
    private const int VR = 14392, VG = -12052, VB = -2340;
    private const int YOffset = (16 << 15) + (1 << 14);
    // Chroma works on the sum of four pixels: two more bits to shift away.
    private const int COffset = (128 << 17) + (1 << 16);

    /// <summary>Bytes of a picture: the luma plane and the two chroma planes.</summary>
    public static int Size(int width, int height) => width * height + 2 * ((width + 1) / 2) * ((height + 1) / 2);

    /// <summary>Converts <paramref name="rgba"/> (rows from the top, 4 bytes a pixel) into <paramref name="yuv"/> (<see cref="Size"/> bytes: Y, then U, then V).</summary>
    public static void Convert(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> yuv)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        if (rgba.Length < width * height * 4) throw new ArgumentException("the RGBA picture is shorter than its size", nameof(rgba));
        if (yuv.Length < Size(width, height)) throw new ArgumentException("the YUV buffer is shorter than the picture", nameof(yuv));
        var cw = (width + 1) / 2;
        var ch = (height + 1) / 2;
        var yPlane = yuv[..(width * height)];
        var uPlane = yuv.Slice(width * height, cw * ch);
        var vPlane = yuv.Slice(width * height + cw * ch, cw * ch);
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        var simd = Vector256.IsHardwareAccelerated ? width / 16 * 16 : 0;
        for (var y = 0; y < height; y += 2)
        {
            var top = pixels.Slice(y * width, width);
            var bottom = y + 1 < height ? pixels.Slice((y + 1) * width, width) : top;
            var yTop = yPlane.Slice(y * width, width);
            var yBottom = y + 1 < height ? yPlane.Slice((y + 1) * width, width) : default;
            var u = uPlane.Slice(y / 2 * cw, cw);
            var v = vPlane.Slice(y / 2 * cw, cw);
            if (simd > 0) RowPairVector(top, bottom, yTop, yBottom, u, v, simd);
            RowPairScalar(top, bottom, yTop, yBottom, u, v, simd, width);
        }
    }

    /// <summary>The same conversion without vector instructions: what <see cref="Convert"/> does for the columns its vectors leave over.</summary>
    internal static void ConvertScalar(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> yuv)
    {
        var cw = (width + 1) / 2;
        var ch = (height + 1) / 2;
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        for (var y = 0; y < height; y += 2)
        {
            var top = pixels.Slice(y * width, width);
            var bottom = y + 1 < height ? pixels.Slice((y + 1) * width, width) : top;
            var yBottom = y + 1 < height ? yuv.Slice((y + 1) * width, width) : default;
            RowPairScalar(top, bottom, yuv.Slice(y * width, width), yBottom,
                yuv.Slice(width * height + y / 2 * cw, cw), yuv.Slice(width * height + cw * ch + y / 2 * cw, cw), 0, width);
        }
    }

    private static void RowPairScalar(ReadOnlySpan<uint> top, ReadOnlySpan<uint> bottom, Span<byte> yTop, Span<byte> yBottom, Span<byte> u, Span<byte> v, int from, int width)
    {
        var twoRows = !yBottom.IsEmpty;
        for (var x = from; x < width; x += 2)
        {
            var x1 = x + 1 < width ? x + 1 : x;
            int r = 0, g = 0, b = 0;
            Add(top[x], ref r, ref g, ref b, out yTop[x]);
            Add(top[x1], ref r, ref g, ref b, out var y01);
            if (x1 != x) yTop[x1] = y01;
            byte y10 = 0, y11 = 0;
            if (twoRows)
            {
                Add(bottom[x], ref r, ref g, ref b, out y10);
                Add(bottom[x1], ref r, ref g, ref b, out y11);
                yBottom[x] = y10;
                if (x1 != x) yBottom[x1] = y11;
            }
            else
            {
                // A last odd row: its pixels count twice, as if the row were repeated.
                r *= 2; g *= 2; b *= 2;
            }
            u[x / 2] = (byte)((UR * r + UG * g + UB * b + COffset) >> 17);
            v[x / 2] = (byte)((VR * r + VG * g + VB * b + COffset) >> 17);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(uint pixel, ref int r, ref int g, ref int b, out byte luma)
    {
        int pr = (int)(pixel & 0xFF), pg = (int)((pixel >> 8) & 0xFF), pb = (int)((pixel >> 16) & 0xFF);
        luma = (byte)((YR * pr + YG * pg + YB * pb + YOffset) >> 15);
        r += pr; g += pg; b += pb;
    }

    /// <summary>Sixteen columns of two rows at a time: 32 luma samples, 8 of each chroma.</summary>
    private static void RowPairVector(ReadOnlySpan<uint> top, ReadOnlySpan<uint> bottom, Span<byte> yTop, Span<byte> yBottom, Span<byte> u, Span<byte> v, int columns)
    {
        var twoRows = !yBottom.IsEmpty;
        ref var t = ref MemoryMarshal.GetReference(top);
        ref var bo = ref MemoryMarshal.GetReference(bottom);
        for (var x = 0; x < columns; x += 16)
        {
            var t0 = Vector256.LoadUnsafe(ref t, (nuint)x).AsInt32();
            var t1 = Vector256.LoadUnsafe(ref t, (nuint)(x + 8)).AsInt32();
            var b0 = Vector256.LoadUnsafe(ref bo, (nuint)x).AsInt32();
            var b1 = Vector256.LoadUnsafe(ref bo, (nuint)(x + 8)).AsInt32();
            Channels(t0, out var rt0, out var gt0, out var bt0);
            Channels(t1, out var rt1, out var gt1, out var bt1);
            Channels(b0, out var rb0, out var gb0, out var bb0);
            Channels(b1, out var rb1, out var gb1, out var bb1);
            Bytes(Luma(rt0, gt0, bt0), Luma(rt1, gt1, bt1)).StoreUnsafe(ref MemoryMarshal.GetReference(yTop), (nuint)x);
            if (twoRows) Bytes(Luma(rb0, gb0, bb0), Luma(rb1, gb1, bb1)).StoreUnsafe(ref MemoryMarshal.GetReference(yBottom), (nuint)x);
            // Four-pixel sums: the two rows, then each even lane with the odd one beside it.
            var r0 = PairSums(rt0 + rb0); var g0 = PairSums(gt0 + gb0); var s0 = PairSums(bt0 + bb0);
            var r1 = PairSums(rt1 + rb1); var g1 = PairSums(gt1 + gb1); var s1 = PairSums(bt1 + bb1);
            var u8 = Vector256.Create(Chroma(r0, g0, s0, UR, UG, UB), Chroma(r1, g1, s1, UR, UG, UB));
            var v8 = Vector256.Create(Chroma(r0, g0, s0, VR, VG, VB), Chroma(r1, g1, s1, VR, VG, VB));
            // Both chroma rows of eight in one narrowing: U in the low half, V in the high half.
            var shorts = Vector256.Narrow(u8, v8).AsUInt16();
            var uv = Vector128.Narrow(shorts.GetLower(), shorts.GetUpper());
            uv.GetLower().StoreUnsafe(ref MemoryMarshal.GetReference(u), (nuint)(x / 2));
            uv.GetUpper().StoreUnsafe(ref MemoryMarshal.GetReference(v), (nuint)(x / 2));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Channels(Vector256<int> pixels, out Vector256<int> r, out Vector256<int> g, out Vector256<int> b)
    {
        var mask = Vector256.Create(0xFF);
        r = pixels & mask;
        g = Vector256.ShiftRightLogical(pixels, 8) & mask;
        b = Vector256.ShiftRightLogical(pixels, 16) & mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Luma(Vector256<int> r, Vector256<int> g, Vector256<int> b) =>
        Vector256.ShiftRightArithmetic(r * YR + g * YG + b * YB + Vector256.Create(YOffset), 15);

    /// <summary>Eight 0–255 values in each of two vectors as sixteen bytes, in order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Bytes(Vector256<int> low, Vector256<int> high)
    {
        var shorts = Vector256.Narrow(low, high).AsUInt16();
        return Vector128.Narrow(shorts.GetLower(), shorts.GetUpper());
    }

    /// <summary>Lanes 0, 2, 4, 6 get their sum with lanes 1, 3, 5, 7, packed into the low four.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> PairSums(Vector256<int> values)
    {
        var even = Vector256.Shuffle(values, Vector256.Create(0, 2, 4, 6, 0, 2, 4, 6));
        var odd = Vector256.Shuffle(values, Vector256.Create(1, 3, 5, 7, 1, 3, 5, 7));
        return (even + odd).GetLower();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> Chroma(Vector128<int> r, Vector128<int> g, Vector128<int> b, int cr, int cg, int cb) =>
        Vector128.ShiftRightArithmetic(r * cr + g * cg + b * cb + Vector128.Create(COffset), 17);
}
