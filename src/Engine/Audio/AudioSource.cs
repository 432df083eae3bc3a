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
            var total = c.Frames;
            for (; produced < frames; produced++)
            {
                var i0 = (long)position;
                var frac = (float)(position - i0);
                Cursor.Frame(i0, out var l0, out var r0);
                var i1 = i0 + 1;
                if (i1 >= total && Loop) i1 = 0;
                float l1 = 0, r1 = 0;
                if (frac > 0) Cursor.Frame(i1, out l1, out r1);
                signal[produced * 2] = l0 + (l1 - l0) * frac;
                signal[produced * 2 + 1] = r0 + (r1 - r0) * frac;
                position += step;
                if (position >= total)
                {
                    if (Loop) position -= total;
                    else
                    {
                        produced++;
                        playing = false;
                        paused = false;
                        position = 0;
                        break;
                    }
                }
            }
        }
        Array.Clear(signal, produced * 2, needed - produced * 2);
        History.Write(signal.AsSpan(0, needed));
        var gain = Mute ? 0f : volume;
        for (var i = 0; i < needed; i++) LastBlock[i] = signal[i] * gain;
    }
}
