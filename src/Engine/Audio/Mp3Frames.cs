namespace Quirelle.Engine.Audio;

/// <summary>
/// Walks the MPEG audio frame headers of an MP3 file to see whether its last frame is whole.
/// The decoder quietly stops at a cut-off frame, so this is how a truncated download is told
/// apart from a complete song. It also reads the encoder's delay and padding, so a decoded
/// song is as long as the one that was encoded.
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
        using var stream = new MemoryStream(b, writable: false);
        return EndsInsideFrame(stream);
    }

    /// <summary>Whether the last frame of the MP3 in <paramref name="s"/> is cut off (or there is no frame at all); reads headers only.</summary>
    public static bool EndsInsideFrame(Stream s)
    {
        var length = s.Length;
        var header = new byte[10];
        s.Position = 0;
        var pos = (long)SkipId3(header, ReadAt(s, 0, header));
        var end = length;
        // A trailing ID3v1 tag is not audio.
        var tag = new byte[3];
        if (end - 128 >= pos && ReadAt(s, end - 128, tag) == 3 && tag[0] == 'T' && tag[1] == 'A' && tag[2] == 'G') end -= 128;
        var frames = 0;
        var four = new byte[4];
        while (pos + 4 <= end)
        {
            ReadAt(s, pos, four);
            var size = FrameSize(four, 0);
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

    /// <summary>
    /// The encoder's delay and padding in samples, from the LAME tag that follows the Xing or
    /// Info header of the first frame; null when the file has no such tag.
    /// </summary>
    public static (int Delay, int Padding)? EncoderGap(Stream s)
    {
        var header = new byte[10];
        var pos = (long)SkipId3(header, ReadAt(s, 0, header));
        var frame = new byte[512];
        var n = ReadAt(s, pos, frame);
        // The first frame may come after some junk: look for its header within the bytes read.
        var at = 0;
        while (at + 4 <= n && FrameSize(frame, at) <= 0) at++;
        if (at + 4 > n) return null;
        var version = (frame[at + 1] >> 3) & 3;
        var layer = (frame[at + 1] >> 1) & 3;
        if (layer != 1) return null;
        var mono = (frame[at + 3] >> 6) == 3;
        var crc = (frame[at + 1] & 1) == 0 ? 2 : 0;
        var sideInfo = version == 3 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        var x = at + 4 + crc + sideInfo;
        if (x + 8 > n) return null;
        var id = System.Text.Encoding.ASCII.GetString(frame, x, 4);
        if (id != "Xing" && id != "Info") return null;
        var flags = frame[x + 4] << 24 | frame[x + 5] << 16 | frame[x + 6] << 8 | frame[x + 7];
        var lame = x + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        if (lame + 24 > n) return null;
        // The tag starts with the encoder's name in letters and digits ("LAME3.100", "Lavc60.31").
        for (var i = 0; i < 4; i++)
            if (!char.IsAsciiLetterOrDigit((char)frame[lame + i])) return null;
        var delay = frame[lame + 21] << 4 | frame[lame + 22] >> 4;
        var padding = (frame[lame + 22] & 0x0F) << 8 | frame[lame + 23];
        return (delay, padding);
    }

    /// <summary>
    /// The audio frames of a whole MP3 in order (where each starts, and the samples a channel it
    /// holds), found as <see cref="EndsInsideFrame(Stream)"/> walks them; null when there are none
    /// or they are not all layer III frames of one kind.
    /// </summary>
    public static List<int>? LayerThreeFrames(byte[] b, out int samplesPerFrame)
    {
        samplesPerFrame = 0;
        var pos = SkipId3(b, Math.Min(b.Length, 10));
        var end = b.Length;
        if (end - 128 >= pos && b[end - 128] == 'T' && b[end - 127] == 'A' && b[end - 126] == 'G') end -= 128;
        var starts = new List<int>();
        while (pos + 4 <= end)
        {
            var size = FrameSize(b, pos);
            if (size <= 0) { pos++; continue; }
            if (pos + size > end) break;
            var version = (b[pos + 1] >> 3) & 3;
            var layer = (b[pos + 1] >> 1) & 3;
            if (layer != 1) return null;
            var samples = version == 3 ? 1152 : 576;
            if (samplesPerFrame != 0 && samples != samplesPerFrame) return null;
            samplesPerFrame = samples;
            starts.Add(pos);
            pos += size;
        }
        return starts.Count > 0 ? starts : null;
    }

    private static int ReadAt(Stream s, long position, byte[] buffer)
    {
        s.Position = position;
        var total = 0;
        while (total < buffer.Length)
        {
            var n = s.Read(buffer, total, buffer.Length - total);
            if (n <= 0) break;
            total += n;
        }
        if (total < buffer.Length) Array.Clear(buffer, total, buffer.Length - total);
        return total;
    }

    private static int SkipId3(byte[] b, int length)
    {
        if (length < 10 || b[0] != 'I' || b[1] != 'D' || b[2] != '3') return 0;
        var size = (b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F);
        var footer = (b[5] & 0x10) != 0 ? 10 : 0;
        return 10 + size + footer;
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
