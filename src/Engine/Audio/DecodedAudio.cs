namespace Quirelle.Engine.Audio;

/// <summary>Interleaved float samples with their channel count and sample rate.</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int Frequency)
{
    /// <summary>The samples are shared with other clips (a <see cref="DecodedAudioStore"/>'s): a clip copies them before it writes.</summary>
    public bool Shared { get; init; }

    public int Frames => Samples.Length / Channels;
}
