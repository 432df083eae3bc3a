using NAudio.Wave;
using Quirelle.Engine.Audio;

namespace Quirelle.Module.Tests.Core.SongLoading;

/// <summary>
/// Songs whose every interleaved value is its own index (a ramp), so a cut shows exactly
/// where it read from.
/// </summary>
public static class Songs
{
    public static float Ramp(long index) => index;

    public static AudioClip RampClip(string name, int frequency, int channels, int frames)
    {
        var clip = AudioClip.Create(name, frames, channels, frequency, stream: false);
        var data = new float[(long)frames * channels];
        for (var i = 0; i < data.Length; i++) data[i] = Ramp(i);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A 32-bit float WAV file of a ramp scaled into [0, 1), which decodes to exactly these values.</summary>
    public static string RampWav(string dir, string fileName, int frequency, int channels, int frames)
    {
        var path = Path.Combine(dir, fileName);
        using var writer = new WaveFileWriter(path, WaveFormat.CreateIeeeFloatWaveFormat(frequency, channels));
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++) data[i] = WavValue(i, data.Length);
        writer.WriteSamples(data, 0, data.Length);
        return path;
    }

    public static float WavValue(long index, long count) => (float)index / count;

    public static float[] Data(AudioClip clip)
    {
        var data = new float[(long)clip.Frames * clip.Channels];
        Assert.True(clip.GetData(data, 0));
        return data;
    }
}
