namespace Quirelle.Engine.Audio;

/// <summary>Where the mix goes after analysis: a sound device or nowhere. It never changes what the queries return.</summary>
public interface IAudioOutput : IDisposable
{
    void Start(int sampleRate, int channels);

    /// <summary>Takes one frame's mix, interleaved.</summary>
    void Submit(ReadOnlySpan<float> interleaved);
}
