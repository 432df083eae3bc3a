using Quirelle.Engine.Core;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Mixes every enabled audio source on engine time, once per frame before drawing. Each frame
/// renders exactly the samples that the frame's duration owes at <see cref="OutputSampleRate"/>
/// (counted from the start, so no rounding drift builds up); clips of other rates are
/// resampled linearly. The output is stereo. The latest output of each source and of the
/// listener (the mix) is kept for waveform and spectrum queries; the mix then goes to the
/// output (a sound device or a silent sink).
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    public const int OutputChannels = 2;
    private const int DefaultRate = 48000;

    private readonly List<AudioSource> sources = new();
    private readonly IAudioOutput output;
    private int outputSampleRate = DefaultRate;
    private double mixedSeconds;
    private long mixedFrames;
    private float[] mix = Array.Empty<float>();
    private float[] signal = Array.Empty<float>();
    private bool started;

    public AudioMixer(IAudioOutput? output = null) => this.output = output ?? new SilentAudioOutput();

    public int OutputSampleRate
    {
        get => outputSampleRate;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (started) throw new InvalidOperationException("the output sample rate is fixed once mixing has begun");
            outputSampleRate = value;
        }
    }

    public IAudioOutput Output => output;

    /// <summary>The listener: what all sources sum to, after volume and mute.</summary>
    public OutputHistory Listener { get; } = new(OutputChannels);

    /// <summary>The last mixed block, interleaved stereo.</summary>
    public ReadOnlySpan<float> LastMix => mix.AsSpan(0, LastMixFrames * OutputChannels);

    public int LastMixFrames { get; private set; }

    /// <summary>Counts the mixes so far; a source rendered in the latest mix carries the same number.</summary>
    public long MixCount { get; private set; }

    /// <summary>Raised after each frame's mix with the number of frames mixed (recorders take their samples here).</summary>
    public event Action<int>? Mixed;

    internal IReadOnlyList<AudioSource> Sources => sources;

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }

    internal void Remove(AudioSource s) => sources.Remove(s);

    public void GetOutputData(float[] samples, int channel) => Listener.GetOutputData(samples, channel);

    /// <summary>The listener's spectrum; scaling as in <see cref="OutputHistory"/>.</summary>
    public void GetSpectrumData(float[] bins, int channel, FftWindow window) => Listener.GetSpectrumData(bins, channel, window);

    public override void BeforeRender()
    {
        mixedSeconds += Runtime.Time.DeltaTime;
        var target = (long)Math.Round(mixedSeconds * outputSampleRate);
        // A frame longer than a second (a clock of its own making) is mixed a second at a
        // time, so the buffers stay small and no sample that engine time owes is dropped.
        do
        {
            var frames = (int)Math.Clamp(target - mixedFrames, 0, outputSampleRate);
            mixedFrames += frames;
            MixFrames(frames);
        } while (mixedFrames < target);
    }

    /// <summary>Mixes <paramref name="frames"/> output frames now (the frame step calls this with what engine time owes).</summary>
    internal void MixFrames(int frames)
    {
        if (!started)
        {
            output.Start(outputSampleRate, OutputChannels);
            started = true;
        }
        var needed = frames * OutputChannels;
        if (mix.Length < needed) mix = new float[needed];
        if (signal.Length < needed) signal = new float[needed];
        Array.Clear(mix, 0, needed);
        MixCount++;
        foreach (var s in sources)
        {
            s.Render(frames, outputSampleRate, signal);
            s.LastMixIndex = MixCount;
            SampleMath.Add(mix.AsSpan(0, needed), s.LastBlock.AsSpan(0, needed));
        }
        LastMixFrames = frames;
        Listener.Write(mix.AsSpan(0, needed));
        output.Submit(mix.AsSpan(0, needed));
        Mixed?.Invoke(frames);
    }

    public override void Shutdown() => output.Dispose();
}
