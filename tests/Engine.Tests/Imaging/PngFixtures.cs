namespace Quirelle.Engine.Tests.Imaging;

/// <summary>Hand-made PNG files for the cases an encoder would not write (the benchmarks use it too).</summary>
public static class PngFixtures
{
    public static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A valid PNG header (signature, IHDR with its checksum) claiming a size, then a tiny data chunk and the end.</summary>
    public static byte[] Claiming(int width, int height)
    {
        var png = new MemoryStream();
        png.Write(Signature);
        WriteChunk(png, "IHDR", Header(width, height, colorType: 6));
        WriteChunk(png, "IDAT", [0x78, 0x9C, 0x63, 0x60, 0, 0, 0, 2, 0, 1]);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The IHDR data of an 8-bit, non-interlaced picture.</summary>
    public static byte[] Header(int width, int height, byte colorType) => [.. BigEndian(width), .. BigEndian(height), 8, colorType, 0, 0, 0];

    public static void WriteChunk(Stream s, string type, byte[] data)
    {
        s.Write(BigEndian(data.Length));
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        s.Write(BigEndian((int)Crc32(body)));
    }

    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
