namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The waveform of a whole song as one peak a pixel column: the largest absolute sample of any
/// channel in the column's share of the song's frames. Filled in order from a worker while the
/// song decodes; the screen reads the columns that are <see cref="Ready"/> meanwhile.
/// </summary>
public sealed class SongPeaks
{
    private readonly float[] peaks;
    private readonly long frames;
    private long fed;
    private volatile int ready;

    public SongPeaks(int columns, long frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1L);
        peaks = new float[columns];
        this.frames = frames;
    }

    public int Columns => peaks.Length;

    /// <summary>How many columns, from the left, are complete.</summary>
    public int Ready => ready;

    /// <summary>The peak of <paramref name="column"/>, 0 to 1 (louder samples count as 1).</summary>
    public float this[int column] => Math.Min(1f, peaks[column]);

    /// <summary>Takes the next interleaved frames of the song (<paramref name="channels"/> values a frame); frames past the song's length are ignored.</summary>
    public void Add(ReadOnlySpan<float> interleaved, int channels)
    {
        channels = Math.Max(1, channels);
        var count = interleaved.Length / channels;
        for (var f = 0; f < count && fed < frames; f++, fed++)
        {
            var column = (int)(fed * peaks.Length / frames);
            var peak = peaks[column];
            for (var c = 0; c < channels; c++)
            {
                var v = Math.Abs(interleaved[f * channels + c]);
                if (v > peak) peak = v;
            }
            peaks[column] = peak;
        }
        // The column the next frame falls in is still filling.
        ready = fed >= frames ? peaks.Length : (int)(fed * peaks.Length / frames);
    }
}
