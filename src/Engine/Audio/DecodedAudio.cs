namespace Quirelle.Engine.Audio;

/// <summary>Interleaved float samples with their channel count and sample rate.</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int Frequency)
{
    public int Frames => Samples.Length / Channels;
}
