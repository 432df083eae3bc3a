using NLayer;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Decodes an MP3 file on demand. <see cref="LengthBytes"/> is the size of the whole decoded
/// song as 32-bit floats (4 bytes per value, all channels); <see cref="Reopen"/> starts again
/// from the beginning of the file.
/// </summary>
public sealed class Mp3Decoder : IDisposable
{
    private readonly string path;
    private MpegFile file;

    public Mp3Decoder(string path)
    {
        this.path = path;
        file = new MpegFile(path);
    }

    public long LengthBytes => file.Length;
    public int Channels => file.Channels;
    public int Frequency => file.SampleRate;

    /// <summary>Fills <paramref name="count"/> values from <paramref name="offset"/>; past the end of the song the rest is silence.</summary>
    public int Read(float[] buffer, int offset, int count)
    {
        var total = 0;
        while (total < count)
        {
            var n = file.ReadSamples(buffer, offset + total, count - total);
            if (n <= 0) break;
            total += n;
        }
        Array.Clear(buffer, offset + total, count - total);
        return total;
    }

    public void Reopen()
    {
        file.Dispose();
        file = new MpegFile(path);
    }

    public void Dispose() => file.Dispose();
}
