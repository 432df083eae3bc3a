using Quirelle.Engine.Audio;

namespace Quirelle.Module.Core;

/// <summary>
/// An MP3 file as a streamed clip that decodes while it plays. Nothing in the module's flows
/// uses it; songs normally arrive through the web fetch, which decodes them whole.
/// </summary>
public static class Mp3Loader
{
    /// <summary>
    /// A streamed clip over the file, named after it without its extension. A jump of the
    /// playback position (a seek, a loop, a restart) reopens the file, so decoding starts again
    /// from the beginning whatever position was asked for.
    /// </summary>
    public static AudioClip LoadMp3(string filePath)
    {
        var decoder = new Mp3Decoder(filePath);
        var name = Path.GetFileNameWithoutExtension(filePath);
        var frames = LengthInFrames(decoder.LengthBytes, decoder.Channels);
        return AudioClip.Create(name, frames, decoder.Channels, decoder.Frequency, stream: true,
            read: data => decoder.Read(data, 0, data.Length),
            setPosition: _ => decoder.Reopen());
    }

    /// <summary>Frames of a decoded song of <paramref name="lengthBytes"/> bytes of 32-bit floats (all channels).</summary>
    public static int LengthInFrames(long lengthBytes, int channels) => (int)(lengthBytes / 4 / channels);
}
