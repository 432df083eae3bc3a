using Quirelle.Engine.Assets;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Sound as interleaved 32-bit floats (one value per channel per frame), either held in memory
/// or streamed: a streamed clip asks its read callback for the next values in order and its
/// position callback when playback jumps (a seek, a loop, a restart).
/// </summary>
public sealed class AudioClip : IAsset
{
    private float[]? data;
    private bool sharedData;
    private readonly Action<float[]>? read;
    private readonly Action<int>? setPosition;

    private AudioClip(string name, int frames, int channels, int frequency, bool stream, Action<float[]>? read, Action<int>? setPosition)
    {
        Name = name;
        Frames = frames;
        Channels = channels;
        Frequency = frequency;
        IsStreamed = stream;
        this.read = read;
        this.setPosition = setPosition;
        if (!stream) data = new float[(long)frames * channels];
        LoadState = AudioLoadState.Loaded;
    }

    /// <summary>A clip whose data arrives later (a fetch still decoding); <see cref="Fill"/> completes it.</summary>
    internal AudioClip(string name)
    {
        Name = name;
        Channels = 1;
        Frequency = 44100;
        LoadState = AudioLoadState.Loading;
    }

    /// <summary>
    /// Makes a clip of <paramref name="lengthFrames"/> sample frames. A non-streamed clip starts
    /// silent; a streamed one reads through <paramref name="read"/> (which must fill the whole buffer).
    /// </summary>
    public static AudioClip Create(string name, int lengthFrames, int channels, int frequency, bool stream,
        Action<float[]>? read = null, Action<int>? setPosition = null)
    {
        if (lengthFrames <= 0) throw new ArgumentException($"Length of created clip must be larger than 0 (got {lengthFrames})", nameof(lengthFrames));
        if (channels <= 0) throw new ArgumentException($"Number of channels in created clip must be greater than 0 (got {channels})", nameof(channels));
        if (frequency <= 0) throw new ArgumentException($"Frequency in created clip must be greater than 0 (got {frequency})", nameof(frequency));
        return new AudioClip(name ?? "", lengthFrames, channels, frequency, stream, read, setPosition);
    }

    public string Name { get; set; }
    public int Frames { get; private set; }
    public int Channels { get; private set; }
    public int Frequency { get; private set; }
    public bool IsStreamed { get; }
    public AudioLoadState LoadState { get; private set; }

    /// <summary>The reason a fetched clip failed to decode, or empty.</summary>
    public string Error { get; private set; } = "";

    public double LengthSeconds => Frequency > 0 ? (double)Frames / Frequency : 0;

    /// <summary>
    /// Copies interleaved values starting at <paramref name="frameOffset"/> into <paramref name="data"/>.
    /// Values past the end of the clip read as silence (0). Streamed or unloaded clips have no
    /// random access and return false, leaving the array untouched.
    /// </summary>
    public bool GetData(float[] data, int frameOffset)
    {
        if (this.data == null || data == null || frameOffset < 0) return false;
        var start = (long)frameOffset * Channels;
        var available = (int)Math.Clamp(this.data.LongLength - start, 0, data.Length);
        if (available > 0) Array.Copy(this.data, start, data, 0, available);
        Array.Clear(data, available, data.Length - available);
        return true;
    }

    /// <summary>Writes interleaved values at <paramref name="frameOffset"/>; values that would pass the end are dropped.</summary>
    public bool SetData(float[] data, int frameOffset)
    {
        if (this.data == null || data == null || frameOffset < 0) return false;
        var start = (long)frameOffset * Channels;
        var count = (int)Math.Clamp(this.data.LongLength - start, 0, data.Length);
        if (count > 0 && sharedData)
        {
            // Other clips of the same song read these samples: this clip writes into its own copy.
            this.data = (float[])this.data.Clone();
            sharedData = false;
        }
        if (count > 0) Array.Copy(data, 0, this.data, start, count);
        return true;
    }

    /// <summary>The in-memory values (null for streamed or unloaded clips), for the mixer.</summary>
    internal float[]? Samples => data;

    internal void ReadStream(float[] buffer) => read?.Invoke(buffer);

    internal void SeekStream(int frame) => setPosition?.Invoke(frame);

    /// <summary>A loaded clip holding decoded sound.</summary>
    public static AudioClip FromDecoded(string name, DecodedAudio decoded)
    {
        var clip = new AudioClip(name);
        clip.Fill(decoded.Samples, decoded.Channels, decoded.Frequency, decoded.Shared);
        return clip;
    }

    internal void Fill(float[] samples, int channels, int frequency, bool shared = false)
    {
        data = samples;
        sharedData = shared;
        Channels = channels;
        Frequency = frequency;
        Frames = samples.Length / channels;
        LoadState = AudioLoadState.Loaded;
    }

    internal void Fail(string error)
    {
        Error = error;
        LoadState = AudioLoadState.Failed;
    }

    public override string ToString() => Name;
}
