using NLayer;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Decodes an MP3 file on demand, as long as the song that was encoded: the encoder's delay
/// and padding (from the LAME tag) and the decoder's own delay are trimmed, so a 0.5 s song
/// decodes to 0.5 s. <see cref="LengthBytes"/> is the size of the whole decoded song as 32-bit
/// floats (4 bytes per value, all channels); <see cref="Reopen"/> starts again from the
/// beginning of the file.
/// </summary>
public sealed class Mp3Decoder : IDisposable
{
    /// <summary>Samples the layer III synthesis filter lags behind its input, on top of the encoder's delay.</summary>
    public const int DecoderDelay = 529;

    private readonly Func<Stream> open;
    private MpegFile file;
    private Stream stream;
    private readonly long skipValues, lengthValues, decodedValues;
    private long skipped, delivered;
    private float[]? scratch;

    public Mp3Decoder(string path) : this(() => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16)) { }

    /// <summary>A decoder over the MP3 that <paramref name="open"/> opens (again at each reopen).</summary>
    public Mp3Decoder(Func<Stream> open)
    {
        this.open = open;
        (int Delay, int Padding)? gap;
        using (var s = open()) gap = Mp3Frames.EncoderGap(s);
        stream = open();
        file = new MpegFile(stream);
        var channels = Math.Max(1, file.Channels);
        var decoded = decodedValues = file.Length / sizeof(float);
        if (gap is { } g && (long)(g.Delay + g.Padding) * channels < decoded)
        {
            skipValues = (long)(g.Delay + DecoderDelay) * channels;
            lengthValues = Math.Max(0, Math.Min(decoded - (long)(g.Delay + g.Padding) * channels, decoded - skipValues));
        }
        else lengthValues = decoded - decoded % channels;
    }

    public long LengthBytes => lengthValues * sizeof(float);

    /// <summary>Values the decoder gives for the whole file, before the encoder's and decoder's delays are trimmed.</summary>
    internal long DecodedValues => decodedValues;

    /// <summary>Values trimmed from the start: the encoder's and the decoder's delays.</summary>
    internal long SkipValues => skipValues;
    public int Channels => file.Channels;
    public int Frequency => file.SampleRate;

    /// <summary>Fills <paramref name="count"/> values from <paramref name="offset"/>; past the end of the song the rest is silence.</summary>
    public int Read(float[] buffer, int offset, int count)
    {
        try { return ReadDecoded(buffer, offset, count); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or NullReferenceException or OverflowException)
        {
            // The decoder meets damage in the middle of the file only as it decodes that frame.
            throw new InvalidDataException($"the MP3 data is damaged after {delivered / Math.Max(1, Channels) / (double)Math.Max(1, Frequency):0.##} s: a frame cannot be decoded", e);
        }
    }

    private int ReadDecoded(float[] buffer, int offset, int count)
    {
        SkipDelay();
        var wanted = (int)Math.Clamp(lengthValues - delivered, 0, count);
        var total = 0;
        while (total < wanted)
        {
            var n = file.ReadSamples(buffer, offset + total, wanted - total);
            if (n <= 0) break;
            total += n;
        }
        delivered += total;
        Array.Clear(buffer, offset + total, count - total);
        return total;
    }

    private void SkipDelay()
    {
        while (skipped < skipValues)
        {
            scratch ??= new float[4096];
            var n = file.ReadSamples(scratch, 0, (int)Math.Min(scratch.Length, skipValues - skipped));
            if (n <= 0) { skipped = skipValues; break; }
            skipped += n;
        }
    }

    public void Reopen()
    {
        Dispose();
        stream = open();
        file = new MpegFile(stream);
        skipped = delivered = 0;
    }

    public void Dispose()
    {
        file.Dispose();
        stream.Dispose();
    }
}
