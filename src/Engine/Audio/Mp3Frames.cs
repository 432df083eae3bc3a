namespace Quirelle.Engine.Audio;

/// <summary>
/// Walks the MPEG audio frame headers of an MP3 file to see whether its last frame is whole.
/// The decoder quietly stops at a cut-off frame, so this is how a truncated download is told
/// apart from a complete song.
/// </summary>
internal static class Mp3Frames
{
    private static readonly int[,] BitratesV1 =
    {
        { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 }, // layer I
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },    // layer II
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },     // layer III
    };

    private static readonly int[,] BitratesV2 =
    {
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
    };

    private static readonly int[] RatesV1 = { 44100, 48000, 32000 };

    public static bool EndsInsideFrame(byte[] b)
    {
        var pos = SkipId3(b);
        var end = b.Length;
        // A trailing ID3v1 tag is not audio.
        if (end - 128 >= pos && b[end - 128] == 'T' && b[end - 127] == 'A' && b[end - 126] == 'G') end -= 128;
        var frames = 0;
        while (pos + 4 <= end)
        {
            var size = FrameSize(b, pos);
            if (size <= 0)
            {
                // Not a header: junk or padding after the audio; resynchronise byte by byte.
                pos++;
                continue;
            }
            if (pos + size > end) return true;
            frames++;
            pos += size;
        }
        return frames == 0;
    }

    private static int SkipId3(byte[] b)
    {
        if (b.Length < 10 || b[0] != 'I' || b[1] != 'D' || b[2] != '3') return 0;
        var size = (b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F);
        var footer = (b[5] & 0x10) != 0 ? 10 : 0;
        return Math.Min(b.Length, 10 + size + footer);
    }

    private static int FrameSize(byte[] b, int p)
    {
        if (b[p] != 0xFF || (b[p + 1] & 0xE0) != 0xE0) return 0;
        var version = (b[p + 1] >> 3) & 3;    // 3 = MPEG 1, 2 = MPEG 2, 0 = MPEG 2.5
        var layer = (b[p + 1] >> 1) & 3;      // 3 = I, 2 = II, 1 = III
        var bitrateIndex = (b[p + 2] >> 4) & 15;
        var rateIndex = (b[p + 2] >> 2) & 3;
        var padding = (b[p + 2] >> 1) & 1;
        if (version == 1 || layer == 0 || bitrateIndex == 0 || bitrateIndex == 15 || rateIndex == 3) return 0;
        var layerRow = 3 - layer;
        var v1 = version == 3;
        var bitrate = (v1 ? BitratesV1[layerRow, bitrateIndex] : BitratesV2[layerRow, bitrateIndex]) * 1000;
        var rate = RatesV1[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        if (layer == 3) return (12 * bitrate / rate + padding) * 4;
        var perFrame = layer == 1 && !v1 ? 72 : 144;
        return perFrame * bitrate / rate + padding;
    }
}
