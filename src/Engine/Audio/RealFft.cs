namespace Quirelle.Engine.Audio;

/// <summary>
/// Fast Fourier transform of real input in single precision. The N real values are packed
/// as N/2 complex values, transformed by an iterative radix-2 FFT, then split into the
/// spectrum of the real signal. Bit-reversal and twiddle tables are built once per size;
/// <see cref="Magnitudes"/> allocates nothing.
/// </summary>
public sealed class RealFft
{
    private readonly int n;
    private readonly int half;
    private readonly int[] bitReverse;
    private readonly float[] cos, sin;           // twiddles of the half-size complex FFT
    private readonly float[] splitCos, splitSin; // exp(-2πik/N) for the real split
    private readonly float[] re, im;

    public RealFft(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0) throw new ArgumentException($"FFT size must be a power of two of at least 4 (got {size})", nameof(size));
        n = size;
        half = size / 2;
        re = new float[half];
        im = new float[half];
        bitReverse = new int[half];
        var bits = System.Numerics.BitOperations.Log2((uint)half);
        for (var i = 0; i < half; i++)
        {
            var r = 0;
            for (var b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            bitReverse[i] = r;
        }
        cos = new float[Math.Max(1, half / 2)];
        sin = new float[cos.Length];
        for (var j = 0; j < cos.Length; j++)
        {
            var a = -2 * Math.PI * j / half;
            cos[j] = (float)Math.Cos(a);
            sin[j] = (float)Math.Sin(a);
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
        Transform(input);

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

    private void Transform(ReadOnlySpan<float> input)
    {
        for (var i = 0; i < half; i++)
        {
            var j = bitReverse[i];
            re[j] = input[2 * i];
            im[j] = input[2 * i + 1];
        }
        for (var size = 2; size <= half; size <<= 1)
        {
            var h = size >> 1;
            var step = half / size;
            for (var start = 0; start < half; start += size)
            {
                for (var j = 0; j < h; j++)
                {
                    var wr = cos[j * step];
                    var wi = sin[j * step];
                    var a = start + j;
                    var b = a + h;
                    var tr = re[b] * wr - im[b] * wi;
                    var ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
