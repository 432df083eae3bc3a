using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Songs decoded once and kept by the digest of their bytes: a flow that fetches the same song
/// several times (the preview, the editor and the recording each do) decodes it once. A store
/// can also take a song another process decoded (<see cref="Save"/>, <see cref="Shared"/>); it is
/// used only for the very bytes it was decoded from, so a missing, half-written or stale file
/// means decoding as usual. Only the last song is kept.
/// </summary>
public sealed class DecodedAudioStore
{
    private static ReadOnlySpan<byte> Magic => "QPCM1\n"u8;

    private readonly object gate = new();
    private byte[]? digest;
    private DecodedAudio? audio;

    /// <summary>A file written by <see cref="Save"/>, looked at when a song is first decoded (it may appear later than the store).</summary>
    public string? Shared { get; init; }

    /// <summary>How long the first decoding waits for <see cref="Shared"/> to appear; the exporting process writes it, or an empty file when it cannot.</summary>
    public TimeSpan SharedWait { get; init; }

    /// <summary>The decoded song, its samples shared by every caller (<see cref="DecodedAudio.Shared"/>: a clip copies them before it writes).</summary>
    public DecodedAudio Decode(byte[] bytes)
    {
        var key = SHA256.HashData(bytes);
        lock (gate)
        {
            if (audio == null && Shared != null)
            {
                // Decoding here would take as long as the exporting process takes to write it.
                var until = DateTime.UtcNow + SharedWait;
                while (!File.Exists(Shared) && DateTime.UtcNow < until) Thread.Sleep(10);
                (digest, audio) = Read(Shared);
            }
            if (audio != null && key.AsSpan().SequenceEqual(digest)) return audio;
        }
        var decoded = AudioDecoder.Decode(bytes) with { Shared = true };
        lock (gate) (digest, audio) = (key, decoded);
        return decoded;
    }

    /// <summary>Decodes the song's bytes and writes them for other processes' stores; the file appears whole, by one rename.</summary>
    public static void Save(string path, byte[] bytes)
    {
        var decoded = AudioDecoder.Decode(bytes);
        var partial = path + ".part";
        using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            file.Write(Magic);
            file.Write(SHA256.HashData(bytes));
            Span<byte> header = stackalloc byte[16];
            BitConverter.TryWriteBytes(header[..4], decoded.Channels);
            BitConverter.TryWriteBytes(header[4..8], decoded.Frequency);
            BitConverter.TryWriteBytes(header[8..], (long)decoded.Samples.Length);
            file.Write(header);
            file.Write(MemoryMarshal.AsBytes(decoded.Samples.AsSpan()));
        }
        File.Move(partial, path, overwrite: true);
    }

    /// <summary>The song of a file written by <see cref="Save"/>, or nothing when it is not (yet) there or not whole.</summary>
    private static (byte[]?, DecodedAudio?) Read(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> head = stackalloc byte[Magic.Length + 32 + 16];
            file.ReadExactly(head);
            if (!head[..Magic.Length].SequenceEqual(Magic)) return (null, null);
            var key = head.Slice(Magic.Length, 32).ToArray();
            var rest = head[(Magic.Length + 32)..];
            int channels = BitConverter.ToInt32(rest[..4]), frequency = BitConverter.ToInt32(rest[4..8]);
            var count = BitConverter.ToInt64(rest[8..]);
            if (channels <= 0 || frequency <= 0 || count < 0 || count % channels != 0 || count * sizeof(float) != file.Length - file.Position) return (null, null);
            var samples = new float[count];
            file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            return (key, new DecodedAudio(samples, channels, frequency) { Shared = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException) { return (null, null); }
    }
}
