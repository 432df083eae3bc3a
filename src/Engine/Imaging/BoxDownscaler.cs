namespace Quirelle.Engine.Imaging;

/// <summary>
/// Scales a picture down as its rows arrive, top to bottom: each output pixel is the average of
/// the source pixels it covers, weighted by their alpha (so transparent pixels lend no colour).
/// The working set is one row of sums, whatever the source's height.
/// </summary>
internal sealed class BoxDownscaler
{
    private readonly int sourceWidth, sourceHeight, width, height;
    private readonly int[] column, perColumn;
    private readonly long[] sums;
    private int sourceRow, rowsInSums, outputRow;

    public BoxDownscaler(int sourceWidth, int sourceHeight, int width, int height)
    {
        this.sourceWidth = sourceWidth;
        this.sourceHeight = sourceHeight;
        this.width = width;
        this.height = height;
        column = new int[sourceWidth];
        perColumn = new int[width];
        for (var x = 0; x < sourceWidth; x++) { column[x] = (int)((long)x * width / sourceWidth); perColumn[column[x]]++; }
        sums = new long[width * 4];
        Rgba = new byte[width * height * 4];
    }

    /// <summary>The scaled picture: RGBA, unpremultiplied, rows from the top.</summary>
    public byte[] Rgba { get; }

    public bool IsComplete => sourceRow >= sourceHeight;

    /// <summary>Adds the next source row (RGBA, unpremultiplied, <c>sourceWidth × 4</c> bytes).</summary>
    public void AddRow(ReadOnlySpan<byte> row)
    {
        for (var x = 0; x < sourceWidth; x++)
        {
            var o = column[x] * 4;
            var i = x * 4;
            long a = row[i + 3];
            sums[o] += row[i] * a; sums[o + 1] += row[i + 1] * a; sums[o + 2] += row[i + 2] * a; sums[o + 3] += a;
        }
        rowsInSums++;
        sourceRow++;
        var next = sourceRow < sourceHeight ? (int)((long)sourceRow * height / sourceHeight) : height;
        if (next == outputRow) return;
        Emit(Rgba.AsSpan(outputRow * width * 4, width * 4));
        Array.Clear(sums);
        rowsInSums = 0;
        outputRow = next;
    }

    private void Emit(Span<byte> dst)
    {
        for (var c = 0; c < width; c++)
        {
            var n = (long)perColumn[c] * rowsInSums;
            if (n == 0) continue;
            var o = c * 4;
            var alpha = sums[o + 3];
            dst[o + 3] = (byte)Math.Round(alpha / (double)n);
            for (var k = 0; k < 3; k++) dst[o + k] = alpha == 0 ? (byte)0 : (byte)Math.Clamp(Math.Round(sums[o + k] / (double)alpha), 0, 255);
        }
    }
}
