using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Fast Fourier transform of real input in single precision. The N real values are packed
/// as N/2 complex values, transformed by an iterative radix-2 FFT, then split into the
/// spectrum of the real signal. Bit-reversal and twiddle tables are built once per size and
/// only read afterwards, so one instance serves any number of threads at once: the values
/// being transformed live in a work buffer of the calling thread. <see cref="Magnitudes"/>
/// allocates nothing once its thread's buffer is large enough.
/// </summary>
public sealed class RealFft
{
    private readonly int n;
    private readonly int half;
    private readonly int[] bitReverse;
    private readonly float[] stageCos, stageSin; // twiddles of the half-size complex FFT, stage after stage
    private readonly float[] splitCos, splitSin; // exp(-2πik/N) for the real split

    // Real parts in the first half, imaginary parts in the second; grown to the largest size used on the thread.
    [ThreadStatic] private static float[]? work;

    public RealFft(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0) throw new ArgumentException($"FFT size must be a power of two of at least 4 (got {size})", nameof(size));
        n = size;
        half = size / 2;
        bitReverse = new int[half];
        var bits = System.Numerics.BitOperations.Log2((uint)half);
        for (var i = 0; i < half; i++)
        {
            var r = 0;
            for (var b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            bitReverse[i] = r;
        }
        stageCos = new float[Math.Max(1, half)];
        stageSin = new float[stageCos.Length];
        var at = 0;
        for (var span = 4; span <= half; span <<= 1)
            for (var j = 0; j < span / 2; j++, at++)
            {
                var a = -2 * Math.PI * j / span;
                stageCos[at] = (float)Math.Cos(a);
                stageSin[at] = (float)Math.Sin(a);
            }
        splitCos = new float[half];
        splitSin = new float[half];
        for (var k = 0; k < half; k++)
        {
            var a = -2 * Math.PI * k / n;
            splitCos[k] = (float)Math.Cos(a);
            splitSin[k] = (float)Math.Sin(a);
        }
    }

    public int Size => n;

    /// <summary>
    /// Writes |X[k]| × <paramref name="scale"/> for k = 0 … N/2 − 1 (0 Hz up to just below
    /// half the sample rate) into <paramref name="output"/>.
    /// </summary>
    public void Magnitudes(ReadOnlySpan<float> input, Span<float> output, float scale = 1f)
    {
        if (input.Length < n) throw new ArgumentException($"need {n} input values", nameof(input));
        if (output.Length < half) throw new ArgumentException($"need room for {half} magnitudes", nameof(output));
        if (work == null || work.Length < n) work = new float[n];
        var re = work.AsSpan(0, half);
        var im = work.AsSpan(half, half);
        Transform(input, re, im);

        // Split: X[k] = E[k] + W^k · O[k] with E, O the spectra of the even and odd samples.
        var r0 = re[0];
        var i0 = im[0];
        output[0] = MathF.Abs(r0 + i0) * scale;
        for (var k = 1; k < half; k++)
        {
            var zr = re[k];
            var zi = im[k];
            var cr = re[half - k];
            var ci = -im[half - k];
            var er = 0.5f * (zr + cr);
            var ei = 0.5f * (zi + ci);
            // O = (Z[k] − conj Z[N/2−k]) / 2i
            var dr = 0.5f * (zr - cr);
            var di = 0.5f * (zi - ci);
            var or = di;
            var oi = -dr;
            var wr = splitCos[k];
            var wi = splitSin[k];
            var xr = er + wr * or - wi * oi;
            var xi = ei + wr * oi + wi * or;
            output[k] = MathF.Sqrt(xr * xr + xi * xi) * scale;
        }
    }

    private unsafe void Transform(ReadOnlySpan<float> input, Span<float> re, Span<float> im)
    {
        fixed (float* inp = input, pr = re, pi = im, tr = stageCos, ti = stageSin)
        fixed (int* rev = bitReverse)
        {
            // The first two stages need no real twiddles (1 and −i): load, bit-reverse and
            // combine four values at once.
            var firstSize = 2;
            if (half >= 4)
            {
                for (var i = 0; i < half; i += 4)
                {
                    int a = rev[i], b = rev[i + 1], c = rev[i + 2], d = rev[i + 3];
                    float ar = inp[2 * a], ai = inp[2 * a + 1], br = inp[2 * b], bi = inp[2 * b + 1];
                    float cr = inp[2 * c], ci = inp[2 * c + 1], dr = inp[2 * d], di = inp[2 * d + 1];
                    float t0r = ar + br, t0i = ai + bi, t1r = ar - br, t1i = ai - bi;
                    float t2r = cr + dr, t2i = ci + di, t3r = cr - dr, t3i = ci - di;
                    pr[i] = t0r + t2r; pi[i] = t0i + t2i;
                    pr[i + 2] = t0r - t2r; pi[i + 2] = t0i - t2i;
                    // t3 × −i = (t3i, −t3r)
                    pr[i + 1] = t1r + t3i; pi[i + 1] = t1i - t3r;
                    pr[i + 3] = t1r - t3i; pi[i + 3] = t1i + t3r;
                }
                firstSize = 4;
            }
            else
            {
                for (var i = 0; i < half; i += 2)
                {
                    int a = rev[i], b = rev[i + 1];
                    float ar = inp[2 * a], ai = inp[2 * a + 1], br = inp[2 * b], bi = inp[2 * b + 1];
                    pr[i] = ar + br; pi[i] = ai + bi;
                    pr[i + 1] = ar - br; pi[i + 1] = ai - bi;
                }
            }
            // Later stages read their twiddles from one contiguous run per stage (the run of
            // the size-4 stage, two entries, is skipped when that stage was done above).
            var table = firstSize == 4 ? 2 : 0;
            for (var size = firstSize * 2; size <= half; size <<= 1)
            {
                var h = size >> 1;
                var wr = tr + table;
                var wi = ti + table;
                for (var start = 0; start < half; start += size)
                {
                    float* ra = pr + start, ia = pi + start, rb = ra + h, ib = ia + h;
                    var j = 0;
                    // Real and imaginary parts live in separate arrays, so a run of butterflies is one vector operation.
                    if (Vector.IsHardwareAccelerated)
                        for (var w = Vector<float>.Count; j + w <= h; j += w)
                        {
                            var cr = Unsafe.Read<Vector<float>>(wr + j);
                            var ci = Unsafe.Read<Vector<float>>(wi + j);
                            var br = Unsafe.Read<Vector<float>>(rb + j);
                            var bi = Unsafe.Read<Vector<float>>(ib + j);
                            var ar = Unsafe.Read<Vector<float>>(ra + j);
                            var ai = Unsafe.Read<Vector<float>>(ia + j);
                            var xr = br * cr - bi * ci;
                            var xi = br * ci + bi * cr;
                            Unsafe.Write(rb + j, ar - xr);
                            Unsafe.Write(ib + j, ai - xi);
                            Unsafe.Write(ra + j, ar + xr);
                            Unsafe.Write(ia + j, ai + xi);
                        }
                    for (; j < h; j++)
                    {
                        var xr = rb[j] * wr[j] - ib[j] * wi[j];
                        var xi = rb[j] * wi[j] + ib[j] * wr[j];
                        rb[j] = ra[j] - xr;
                        ib[j] = ia[j] - xi;
                        ra[j] += xr;
                        ia[j] += xi;
                    }
                }
                table += h;
            }
        }
    }
}
