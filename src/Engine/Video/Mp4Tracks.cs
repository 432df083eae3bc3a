using System.Buffers.Binary;

namespace Quirelle.Engine.Video;

/// <summary>One track of an MP4 file: its handler ("vide", "soun", ...) and how long it plays.</summary>
public readonly record struct Mp4Track(string Handler, double Seconds);

/// <summary>
/// Reads an MP4 file's tracks and their lengths from its movie box, without starting a tool:
/// a track plays for its edit list's length when it has one (the encoder's start delay and
/// the sound coder's priming samples are left out there), else for its media's length.
/// </summary>
public static class Mp4Tracks
{
    public static IReadOnlyList<Mp4Track> Read(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var moov = FindTop(file, "moov") ?? throw new InvalidDataException("the file has no movie box");
        var boxes = Boxes(moov).ToList();
        var movieScale = boxes.Where(b => b.Type == "mvhd").Select(b => Scale(b.Body, headerDuration: false).Scale).FirstOrDefault();
        return boxes.Where(b => b.Type == "trak").Select(b => Track(b.Body, movieScale)).ToList();
    }

    private static Mp4Track Track(ReadOnlyMemory<byte> trak, uint movieScale)
    {
        string? handler = null;
        (uint Scale, ulong Duration)? media = null;
        ulong? edited = null;
        foreach (var (type, body) in Boxes(trak))
        {
            if (type == "mdia")
                foreach (var (inner, b) in Boxes(body))
                {
                    if (inner == "mdhd") media = Scale(b, headerDuration: true);
                    else if (inner == "hdlr" && b.Length >= 12) handler = System.Text.Encoding.ASCII.GetString(b.Span.Slice(8, 4));
                }
            else if (type == "edts")
                foreach (var (inner, b) in Boxes(body))
                    if (inner == "elst") edited = EditedLength(b.Span);
        }
        if (handler == null || media is not { } m || m.Scale == 0) throw new InvalidDataException("a track of the file has no media header");
        if (edited is { } e && movieScale > 0) return new Mp4Track(handler, (double)e / movieScale);
        return new Mp4Track(handler, (double)m.Duration / m.Scale);
    }

    /// <summary>The time scale of a movie or media header, and its duration.</summary>
    private static (uint Scale, ulong Duration) Scale(ReadOnlyMemory<byte> box, bool headerDuration)
    {
        var b = box.Span;
        if (b.Length < 4) throw new InvalidDataException("a header box of the file is cut short");
        var wide = b[0] == 1;
        var at = wide ? 4 + 16 : 4 + 8;
        if (b.Length < at + (wide ? 12 : 8)) throw new InvalidDataException("a header box of the file is cut short");
        var scale = BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
        var duration = wide ? BinaryPrimitives.ReadUInt64BigEndian(b[(at + 4)..]) : BinaryPrimitives.ReadUInt32BigEndian(b[(at + 4)..]);
        return (scale, headerDuration ? duration : 0);
    }

    /// <summary>The edits that show media (an empty edit only delays the track), in the movie's time scale.</summary>
    private static ulong? EditedLength(ReadOnlySpan<byte> b)
    {
        if (b.Length < 8) return null;
        var wide = b[0] == 1;
        var count = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
        var entry = wide ? 20 : 12;
        if (count == 0 || (ulong)b.Length < 8 + (ulong)count * (ulong)entry) return null;
        ulong total = 0;
        for (var i = 0; i < count; i++)
        {
            var e = b.Slice(8 + i * entry, entry);
            var duration = wide ? BinaryPrimitives.ReadUInt64BigEndian(e) : BinaryPrimitives.ReadUInt32BigEndian(e);
            var mediaTime = wide ? BinaryPrimitives.ReadInt64BigEndian(e[8..]) : BinaryPrimitives.ReadInt32BigEndian(e[4..]);
            if (mediaTime != -1) total += duration;
        }
        return total;
    }

    /// <summary>The body of the first top-level box of that type, read into memory (the movie box is small).</summary>
    private static ReadOnlyMemory<byte>? FindTop(FileStream file, string wanted)
    {
        Span<byte> header = stackalloc byte[16];
        long at = 0;
        while (at + 8 <= file.Length)
        {
            file.Position = at;
            var read = file.Read(header);
            var (size, type, headerSize) = Header(header[..read], file.Length - at);
            if (type == wanted)
            {
                if (size > 64 << 20) throw new InvalidDataException("the movie box is implausibly large");
                var body = new byte[size - headerSize];
                file.Position = at + headerSize;
                file.ReadExactly(body);
                return body;
            }
            at += size;
        }
        return null;
    }

    /// <summary>The boxes directly inside <paramref name="parent"/>'s body.</summary>
    private static IEnumerable<(string Type, ReadOnlyMemory<byte> Body)> Boxes(ReadOnlyMemory<byte> parent)
    {
        var at = 0;
        while (at + 8 <= parent.Length)
        {
            var (size, type, headerSize) = Header(parent.Span[at..], parent.Length - at);
            yield return (type, parent.Slice(at + headerSize, (int)size - headerSize));
            at += (int)size;
        }
    }

    /// <summary>
    /// A box's size, type and header length from its first bytes (8, or 16 with a 64-bit size; a
    /// size of 0 runs to the end); throws when the box runs past the <paramref name="room"/> it has.
    /// </summary>
    private static (long Size, string Type, int HeaderSize) Header(ReadOnlySpan<byte> b, long room)
    {
        if (b.Length < 8) throw new InvalidDataException("a box of the file is cut short");
        long size = BinaryPrimitives.ReadUInt32BigEndian(b);
        var type = System.Text.Encoding.ASCII.GetString(b.Slice(4, 4));
        var headerSize = 8;
        if (size == 1)
        {
            if (b.Length < 16) throw new InvalidDataException("a box of the file is cut short");
            size = (long)BinaryPrimitives.ReadUInt64BigEndian(b[8..]);
            headerSize = 16;
        }
        else if (size == 0) size = room;
        if (size < headerSize || size > room) throw new InvalidDataException("a box of the file runs past its end");
        return (size, type, headerSize);
    }
}
