using System.Runtime.InteropServices;
using NLayer;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Decodes a whole MP3 in pieces on several cores, to exactly the values one decoder reading the
/// file from its start gives (a 3-minute song took about 1.2 s on one core, and every export and
/// editor load waited for it). Each piece starts some frames early, so its decoder's state (the
/// bit reservoir, the overlap of the transforms, the synthesis filter) has caught up by the
/// piece's first frame; that the state has caught up is checked, not assumed: the piece's first
/// frames must equal, value for value, those that the piece before it decoded past its end. A
/// file whose pieces do not line up that way, or that holds other than layer III frames of one
/// kind, is not decoded here (the caller decodes it in one pass).
/// </summary>
internal static class Mp3ParallelDecode
{
    /// <summary>Frames a piece starts early: the reservoir reaches back 511 bytes, five frames at 32 kbit/s.</summary>
    private const int Lead = 12;

    /// <summary>Frames decoded by two pieces and compared.</summary>
    private const int Overlap = 2;

    /// <summary>No piece shorter than about 5 s: below that the file is decoded in one pass.</summary>
    private const int MinFrames = 200;

    /// <summary>Above this (about 6 minutes of stereo at 44.1 kHz) the pieces' buffers beside the song would cost too much memory.</summary>
    private const long MaxValues = 32L << 20;

    /// <summary>
    /// Fills <paramref name="result"/> with the decoder's values from <paramref name="skip"/> on
    /// (<paramref name="total"/> values in all, as one decoder gives them); false, with
    /// <paramref name="result"/> left unspecified, when the file is not decoded here.
    /// </summary>
    public static bool TryRead(byte[] bytes, int channels, long total, long skip, float[] result, int pieces = 0)
    {
        if (total > MaxValues || channels <= 0) return false;
        var frames = Mp3Frames.LayerThreeFrames(bytes, out var samples);
        if (frames == null) return false;
        var perFrame = samples * channels;
        if (total % perFrame != 0) return false;
        // The decoder gives nothing for a leading Xing or Info frame.
        var silent = frames.Count - (int)(total / perFrame);
        if (silent is < 0 or > 1) return false;
        var audible = frames.Count - silent;
        pieces = Math.Min(pieces > 0 ? pieces : Environment.ProcessorCount, audible / MinFrames);
        if (pieces < 2) return false;

        // Piece i makes the frames from first[i] (file frame numbers) up to first[i + 1].
        var first = new int[pieces + 1];
        for (var i = 0; i <= pieces; i++) first[i] = silent + (int)((long)audible * i / pieces);
        first[0] = 0;
        var outputs = new float[pieces][];
        var failed = 0;
        Parallel.For(0, pieces, i =>
        {
            var from = i == 0 ? 0 : frames[first[i] - Lead];
            var until = i == pieces - 1 ? frames.Count : first[i + 1] + Overlap + 1;
            var to = until >= frames.Count ? bytes.Length : frames[until];
            try { outputs[i] = DecodeRange(bytes, from, to - from, (long)(until - (i == 0 ? 0 : first[i] - Lead)) * perFrame); }
            catch (Exception) { Interlocked.Exchange(ref failed, 1); } // the one pass says what is wrong with the file
        });
        if (failed != 0) return false;

        // Where each piece's values sit among the whole file's: the first piece reads from the file's start.
        var at = new long[pieces];
        for (var i = 1; i < pieces; i++)
        {
            var frameAt = (long)(first[i] - silent) * perFrame;
            var before = outputs[i - 1];
            var p = frameAt - at[i - 1];
            if (p < 0 || p + (long)Overlap * perFrame > before.Length) return false;
            var expected = before.AsSpan((int)p, Overlap * perFrame);
            if (!expected.ContainsAnyExcept(0f)) return false; // silence lines up anywhere
            var found = -1;
            for (var d = 0; d <= Lead; d++)
            {
                var start = d * perFrame;
                if (start + expected.Length > outputs[i].Length) break;
                if (!Same(outputs[i].AsSpan(start, expected.Length), expected)) continue;
                if (found >= 0) return false; // two places fit: not a proof
                found = d;
            }
            if (found < 0) return false;
            at[i] = frameAt - (long)found * perFrame;
        }
        if (at[pieces - 1] + outputs[pieces - 1].Length != total) return false;

        for (var i = 0; i < pieces; i++)
        {
            var from = i == 0 ? 0 : (long)(first[i] - silent) * perFrame;
            var to = i == pieces - 1 ? total : (long)(first[i + 1] - silent) * perFrame;
            if (to - at[i] > outputs[i].Length) return false;
            var lo = Math.Max(from, skip);
            var hi = Math.Min(to, skip + result.Length);
            if (hi > lo) outputs[i].AsSpan((int)(lo - at[i]), (int)(hi - lo)).CopyTo(result.AsSpan((int)(lo - skip)));
        }
        return true;
    }

    private static bool Same(ReadOnlySpan<float> a, ReadOnlySpan<float> b) =>
        MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));

    private static float[] DecodeRange(byte[] bytes, int offset, int count, long expected)
    {
        using var file = new MpegFile(new MemoryStream(bytes, offset, count, writable: false));
        var buffer = new float[Math.Max(4096, expected)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            var n = file.ReadSamples(buffer, filled, buffer.Length - filled);
            if (n <= 0) break;
            filled += n;
        }
        Array.Resize(ref buffer, filled);
        return buffer;
    }
}
