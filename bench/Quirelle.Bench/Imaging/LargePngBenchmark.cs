using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Tests.Imaging;

namespace Quirelle.Bench.Imaging;

/// <summary>
/// Decoding a 20 000 × 20 000 PNG (400 megapixels, 1.6 GB as RGBA) to 2 048 pixels on its
/// longest side: the memory the decode allocates (managed; the row reader needs nothing else)
/// and its time. The picture is read a row at a time, so what it costs is its scaled size and a row.
/// </summary>
public sealed class LargePngBenchmark : IBenchmark
{
    private const int Side = 20_000;
    private const long GoalBytes = 64L << 20;

    public string Name => "imaging-png-20000x20000-decode";
    public string Goal => "allocates ≤ 64 MB";

    public BenchResult Run()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quirelle-bench-{Guid.NewGuid():N}.png");
        try
        {
            WritePng(path);
            GC.Collect();
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            var image = ImageDecoder.DecodeFile(path, maxLongestSide: 2048);
            var seconds = clock.Elapsed.TotalSeconds;
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            var figure = string.Format(CultureInfo.InvariantCulture, "{0:0.0} MB allocated, {1:0.0} s, to {2} × {3}", allocated / 1048576.0, seconds, image.Width, image.Height);
            return new BenchResult(figure, allocated <= GoalBytes && image.Width == 2048);
        }
        finally { File.Delete(path); }
    }

    /// <summary>Writes the PNG a row at a time (red left, blue right), so making it costs no more memory than reading it.</summary>
    private static void WritePng(string path)
    {
        using var file = File.Create(path);
        file.Write(PngFixtures.Signature);
        PngFixtures.WriteChunk(file, "IHDR", PngFixtures.Header(Side, Side, colorType: 2));
        var row = new byte[1 + Side * 3];
        for (var x = 0; x < Side; x++) row[1 + x * 3 + (x < Side / 2 ? 0 : 2)] = 255;
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < Side; y++)
            {
                z.Write(row);
                if (compressed.Length <= 1 << 20) continue;
                PngFixtures.WriteChunk(file, "IDAT", compressed.ToArray());
                compressed.SetLength(0);
            }
        PngFixtures.WriteChunk(file, "IDAT", compressed.ToArray());
        PngFixtures.WriteChunk(file, "IEND", []);
    }
}
