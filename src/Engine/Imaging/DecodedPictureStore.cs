using System.Security.Cryptography;

namespace Quirelle.Engine.Imaging;

/// <summary>
/// Pictures decoded once, by one process, for others: an export decodes its photos on several
/// cores into one file (<see cref="Save"/>) and the segment processes take their pixels from it
/// (<see cref="Shared"/>) instead of decoding each photo again. A picture is taken only for the
/// very bytes and decoding sizes it was made from, so a missing, half-written or stale file
/// means decoding as usual; what it holds is what <see cref="ImageDecoder"/> makes of the bytes.
/// </summary>
public static class DecodedPictureStore
{
    private static ReadOnlySpan<byte> Magic => "QPIC1\n"u8;

    private readonly record struct Key(string Digest, int Longest, int CoverWidth, int CoverHeight);

    private readonly record struct Entry(int Width, int Height, long Offset);

    private static readonly object Gate = new();
    private static string? shared;
    private static Dictionary<Key, Entry>? index;

    /// <summary>A file written by <see cref="Save"/> (it may appear later); null decodes every picture here.</summary>
    public static string? Shared
    {
        get { lock (Gate) return shared; }
        set { lock (Gate) (shared, index) = (value, null); }
    }

    /// <summary>How long the first picture waits for <see cref="Shared"/> to appear; its writer leaves an empty file when it cannot write it.</summary>
    public static TimeSpan SharedWait { get; set; }

    /// <summary>The picture of these bytes at these sizes from <see cref="Shared"/>, or null.</summary>
    internal static DecodedImage? TryTake(byte[] bytes, int longest, (int Width, int Height)? cover)
    {
        string? path;
        Dictionary<Key, Entry> entries;
        lock (Gate)
        {
            path = shared;
            if (path == null) return null;
            if (index == null)
            {
                // Decoding here would take about as long as the exporting process takes to write it.
                var until = DateTime.UtcNow + SharedWait;
                while (!File.Exists(path) && DateTime.UtcNow < until) Thread.Sleep(10);
                index = ReadIndex(path);
            }
            entries = index;
        }
        if (entries.Count == 0 || !entries.TryGetValue(KeyOf(bytes, longest, cover), out var e)) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            file.Position = e.Offset;
            var rgba = new byte[(long)e.Width * e.Height * 4];
            file.ReadExactly(rgba);
            return new DecodedImage(e.Width, e.Height, rgba);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { return null; }
    }

    private static Key KeyOf(byte[] bytes, int longest, (int Width, int Height)? cover) =>
        new(Convert.ToHexString(SHA256.HashData(bytes)), longest, cover?.Width ?? 0, cover?.Height ?? 0);

    /// <summary>
    /// Decodes the picture files on several cores at the decoder's present sizes and writes
    /// them into <paramref name="path"/>, which appears whole by one rename. A file that cannot
    /// be read or decoded is left out (its reader decodes it, and says why, as usual).
    /// </summary>
    public static void Save(string path, IEnumerable<string> files)
    {
        var longest = ImageDecoder.MaxLongestSide;
        var cover = ImageDecoder.CoverSize;
        var partial = path + ".part";
        var entries = new List<(Key, Entry)>();
        using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            file.Write(Magic);
            var distinct = files.Distinct().ToList();
            // Each worker holds one decoded picture at a time; the file is written as they finish.
            Parallel.ForEach(distinct, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, photo =>
            {
                byte[] bytes;
                DecodedImage image;
                try
                {
                    bytes = File.ReadAllBytes(photo);
                    image = ImageDecoder.DecodeHere(bytes, longest, cover);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException) { return; }
                var key = KeyOf(bytes, longest, cover);
                lock (entries)
                {
                    if (entries.Exists(x => x.Item1 == key)) return;
                    entries.Add((key, new Entry(image.Width, image.Height, file.Position)));
                    file.Write(image.Rgba);
                }
            });
            var at = file.Position;
            using (var w = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                w.Write(entries.Count);
                foreach (var (k, e) in entries)
                {
                    w.Write(k.Digest);
                    w.Write(k.Longest);
                    w.Write(k.CoverWidth);
                    w.Write(k.CoverHeight);
                    w.Write(e.Width);
                    w.Write(e.Height);
                    w.Write(e.Offset);
                }
                w.Write(at);
            }
            file.Write(Magic);
        }
        File.Move(partial, path, overwrite: true);
    }

    /// <summary>The file's pictures by key; empty when it is not there or not whole.</summary>
    private static Dictionary<Key, Entry> ReadIndex(string path)
    {
        var entries = new Dictionary<Key, Entry>();
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var tail = Magic.Length + sizeof(long);
            if (file.Length < Magic.Length + tail) return entries;
            Span<byte> head = stackalloc byte[Magic.Length];
            file.ReadExactly(head);
            if (!head.SequenceEqual(Magic)) return entries;
            file.Position = file.Length - tail;
            using var r = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
            var at = r.ReadInt64();
            file.ReadExactly(head);
            if (!head.SequenceEqual(Magic) || at < Magic.Length || at > file.Length - tail) return entries;
            file.Position = at;
            var count = r.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                var key = new Key(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                var e = new Entry(r.ReadInt32(), r.ReadInt32(), r.ReadInt64());
                if (e.Width <= 0 || e.Height <= 0 || e.Offset < Magic.Length || e.Offset + (long)e.Width * e.Height * 4 > at) return new();
                entries[key] = e;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException) { return new(); }
        return entries;
    }
}
