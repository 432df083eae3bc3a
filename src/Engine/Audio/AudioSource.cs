using Quirelle.Engine.Core;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Plays one clip into the mix. Playback advances with engine time: the mixer renders each
/// frame's share of samples after the late-frame calls, so <see cref="Time"/> read during a
/// frame is the time played up to the end of the previous frame.
/// Analysis (<see cref="GetOutputData"/>, <see cref="GetSpectrumData"/>) sees the clip's
/// signal as played, before volume and mute; the listener's queries see the mix after both.
/// </summary>
public class AudioSource : Component
{
    private AudioClip? clip;
    private double position;   // in clip frames
    private bool playing;
    private bool paused;
    private float volume = 1f;
    internal readonly ClipCursor Cursor = new();
    internal OutputHistory History { get; } = new(AudioMixer.OutputChannels);

    /// <summary>This source's contribution to the last mixed block (after volume and mute), interleaved stereo.</summary>
    internal float[] LastBlock = Array.Empty<float>();
    internal int LastBlockFrames;
    internal long LastMixIndex = -1;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            playing = false;
            paused = false;
            position = 0;
            clip = value;
            Cursor.Reset(value);
        }
    }

    public bool Loop;
    public bool Mute;
    public bool PlayOnEnable;

    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    [NotSetting] public bool IsPlaying => playing && !paused;

    /// <summary>Playback position in seconds of the clip; setting it seeks (clamped into the clip).</summary>
    [NotSetting]
    public float Time
    {
        get => clip is { Frequency: > 0 } c ? (float)(position / c.Frequency) : 0f;
        set
        {
            if (clip is not { Frequency: > 0 } c) return;
            var frames = Math.Max(0, c.Frames - 1);
            // Seeks land on the nearest sample frame, so 0.01 s at 48 kHz is frame 480, not 479.99.
            position = Math.Clamp(Math.Round((double)value * c.Frequency), 0, frames);
        }
    }

    /// <summary>Position in sample frames of the clip.</summary>
    [NotSetting]
    public int TimeSamples { get => (int)position; set => Time = clip is { } c ? (float)value / c.Frequency : 0; }

    public void Play()
    {
        if (clip == null) { Runtime?.Log.Warn($"AudioSource on '{Name}' has no clip to play"); return; }
        position = 0;
        playing = true;
        paused = false;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
    }

    /// <summary>The latest output samples of a channel (0 left, 1 right), before volume and mute.</summary>
    public void GetOutputData(float[] samples, int channel) => History.GetOutputData(samples, channel);

    /// <summary>The magnitude spectrum of a channel's latest output; scaling as in <see cref="OutputHistory"/>.</summary>
    public void GetSpectrumData(float[] bins, int channel, FftWindow window) => History.GetSpectrumData(bins, channel, window);

    protected internal override void OnEnabled()
    {
        Runtime?.GetSystem<AudioMixer>()?.Add(this);
        if (PlayOnEnable && clip != null && !IsPlaying) Play();
    }

    protected internal override void OnDisabled() => Runtime?.GetSystem<AudioMixer>()?.Remove(this);

    /// <summary>Linear resampling straight from an in-memory clip; returns the frames produced before the clip ended.</summary>
    private int RenderMemory(float[] data, int channels, int total, double step, int frames, float[] signal)
    {
        var stereo = channels > 1;
        for (var n = 0; n < frames; n++)
        {
            var i0 = (long)position;
            var frac = (float)(position - i0);
            var a = i0 * channels;
            var l0 = data[a];
            var r0 = stereo ? data[a + 1] : l0;
            float l1 = 0, r1 = 0;
            if (frac > 0)
            {
                var i1 = i0 + 1;
                if (i1 >= total) i1 = Loop ? 0 : -1;
                if (i1 >= 0)
                {
                    var b = i1 * channels;
                    l1 = data[b];
                    r1 = stereo ? data[b + 1] : l1;
                }
            }
            signal[2 * n] = l0 + (l1 - l0) * frac;
            signal[2 * n + 1] = r0 + (r1 - r0) * frac;
            if (Advance(step, total)) return n + 1;
        }
        return frames;
    }

    private int RenderStream(int total, double step, int frames, float[] signal)
    {
        for (var n = 0; n < frames; n++)
        {
            var i0 = (long)position;
            var frac = (float)(position - i0);
            Cursor.Frame(i0, out var l0, out var r0);
            float l1 = 0, r1 = 0;
            if (frac > 0)
            {
                var i1 = i0 + 1;
                if (i1 >= total && Loop) i1 = 0;
                Cursor.Frame(i1, out l1, out r1);
            }
            signal[2 * n] = l0 + (l1 - l0) * frac;
            signal[2 * n + 1] = r0 + (r1 - r0) * frac;
            if (Advance(step, total)) return n + 1;
        }
        return frames;
    }

    /// <summary>Moves on by one output sample; true when the clip ended and the source stopped.</summary>
    private bool Advance(double step, int total)
    {
        position += step;
        if (position < total) return false;
        if (Loop)
        {
            position -= total;
            return false;
        }
        playing = false;
        paused = false;
        position = 0;
        return true;
    }

    /// <summary>Renders <paramref name="frames"/> output frames at <paramref name="outputRate"/> into <see cref="LastBlock"/> and the history.</summary>
    internal void Render(int frames, int outputRate, float[] signal)
    {
        var needed = frames * AudioMixer.OutputChannels;
        if (LastBlock.Length < needed) LastBlock = new float[needed];
        LastBlockFrames = frames;
        var produced = 0;
        if (IsPlaying && clip is { LoadState: AudioLoadState.Loaded, Frames: > 0 } c)
        {
            var step = (double)c.Frequency / outputRate;
            produced = c.Samples is { } data
                ? RenderMemory(data, c.Channels, c.Frames, step, frames, signal)
                : RenderStream(c.Frames, step, frames, signal);
        }
        Array.Clear(signal, produced * 2, needed - produced * 2);
        History.Write(signal.AsSpan(0, needed));
        var gain = Mute ? 0f : volume;
        SampleMath.Scale(signal.AsSpan(0, needed), LastBlock, gain);
    }
}
