using Quirelle.Engine.Audio;

namespace Quirelle.Module.Core;

/// <summary>
/// The song cut shared by the state stores and the recording scene. Its arithmetic is the one
/// the recording scene's timing is built on, so it stays as it is, oddities included.
/// </summary>
public static class SubclipMaker
{
    /// <summary>
    /// A new in-memory clip named after <paramref name="clip"/> with "-sub" appended, holding
    /// the song from <paramref name="start"/> to <paramref name="stop"/> seconds.
    /// </summary>
    /// <remarks>
    /// L = (stop − start) × frequency × channels interleaved values, but the new clip is L
    /// frames long (not L / channels): the cut fills its first L / channels frames and the rest
    /// stays silent, so a stereo cut is followed by as much silence as it lasts. The recording
    /// scene waits half the clip's length for a cut song because of this.
    /// A cut that reaches past the end of the source reads silence there (the engine's clip
    /// read gives 0 past the end); a streamed source cannot be read at random and leaves the
    /// whole cut silent. An L of zero or less is refused by the clip creation, which throws.
    /// </remarks>
    public static AudioClip MakeSubclip(AudioClip clip, double start, double stop)
    {
        double frequency = clip.Frequency;
        double channels = clip.Channels;
        var length = (int)((stop - start) * frequency * channels);
        var subclip = AudioClip.Create(clip.Name + "-sub", length, clip.Channels, clip.Frequency, stream: false);
        var data = new float[length];
        clip.GetData(data, (int)(frequency * start));
        subclip.SetData(data, 0);
        return subclip;
    }
}
