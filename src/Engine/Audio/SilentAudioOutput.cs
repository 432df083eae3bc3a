namespace Quirelle.Engine.Audio;

/// <summary>The sink used without a sound device (tests, servers, exports): it drops the mix.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public long FramesSubmitted { get; private set; }
    private int channels = 2;

    public void Start(int sampleRate, int channels) => this.channels = channels;

    public void Submit(ReadOnlySpan<float> interleaved) => FramesSubmitted += interleaved.Length / channels;

    public void Dispose() { }
}
