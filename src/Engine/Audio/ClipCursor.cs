namespace Quirelle.Engine.Audio;

/// <summary>
/// Reads frames of a clip for one source. In-memory clips are read directly; streamed clips
/// through a window of decoded frames that moves forward in order, asking the clip's position
/// callback only when playback jumps elsewhere (a seek, a loop back, a restart).
/// </summary>
internal sealed class ClipCursor
{
    private const int ChunkFrames = 4096;
    private AudioClip? clip;
    private float[] chunk = Array.Empty<float>();
    private float[] carry = Array.Empty<float>();
    private long chunkStart = long.MinValue;
    private bool carryValid;

    public void Reset(AudioClip? newClip)
    {
        clip = newClip;
        chunkStart = long.MinValue;
        carryValid = false;
        if (clip is { IsStreamed: true })
        {
            if (chunk.Length != ChunkFrames * clip.Channels) chunk = new float[ChunkFrames * clip.Channels];
            if (carry.Length != clip.Channels) carry = new float[clip.Channels];
        }
    }

    /// <summary>Left and right of frame <paramref name="index"/>; a mono clip feeds both sides.</summary>
    public void Frame(long index, out float left, out float right)
    {
        var c = clip!;
        var channels = c.Channels;
        if (index < 0 || index >= c.Frames) { left = right = 0; return; }
        var data = c.Samples;
        if (data != null)
        {
            var at = index * channels;
            left = data[at];
            right = channels > 1 ? data[at + 1] : left;
            return;
        }
        if (!c.IsStreamed) { left = right = 0; return; }
        if (index == chunkStart - 1 && carryValid)
        {
            left = carry[0];
            right = channels > 1 ? carry[1] : left;
            return;
        }
        if (index < chunkStart || index >= chunkStart + ChunkFrames)
        {
            if (index == chunkStart + ChunkFrames)
            {
                Array.Copy(chunk, (ChunkFrames - 1) * channels, carry, 0, channels);
                carryValid = true;
            }
            else
            {
                c.SeekStream((int)index);
                carryValid = false;
            }
            chunkStart = index;
            c.ReadStream(chunk);
        }
        var o = (int)(index - chunkStart) * channels;
        left = chunk[o];
        right = channels > 1 ? chunk[o + 1] : left;
    }
}
