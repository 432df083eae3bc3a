using Quirelle.Module.Core;
using System.Globalization;
using Quirelle.Engine.Core;
using Quirelle.Engine.Events;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// Follows one band's level over a ring of recent physics steps and fires a beat when the
/// level jumps above the ring's average: by a ratio that adapts to the ring's spread
/// (<see cref="automatic"/>) or by the fixed <see cref="beatThreshold"/>. Each step it also
/// sends the level relative to the ring's peak, scaled into the configured range.
///
/// Choices of this implementation: while the ring's average is 0 (silence) automatic detection
/// skips its ratio (which would divide 0 by 0): nothing fires and the armed flag stays as it is;
/// a ring of zeros sends <see cref="FrequencyOutput.minValue"/>; a ring size below 1 counts as
/// 1; without a sampler of its flavour the listener waits.
/// </summary>
public abstract class AudioEventListenerCore : VisualizerFlavour
{
    public int audioSource = 0;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public int sampleBufferSize = 40;
    public float beatThreshold = 1.3f;
    public bool automatic = true;
    public bool debug = false;
    public SceneEvent OnBeat = new();

    [NotSetting] public bool canDetect = true;
    [NotSetting] public float lastFreq;
    [NotSetting] public float lastVariance;
    [NotSetting] public float[] sampleBuffer = [];
    [NotSetting] public int index;
    [NotSetting] public float avgEnergy;
    [NotSetting] public float variance;
    [NotSetting] public float varyPercent;
    [NotSetting] public float frequency;

    /// <summary>The flavour's level output record (<c>onFrequencyChanged</c>), when the theme set one.</summary>
    protected abstract FrequencyOutput? LevelOutput { get; }

    /// <summary>The flavour's beat callbacks, or null when nothing subscribed.</summary>
    protected abstract BeatEvent? BeatSubscribers { get; }

    protected override void OnCreated() => sampleBuffer = new float[Math.Max(1, sampleBufferSize)];

    protected override void OnFixedStep()
    {
        if (Sampler is not { } sampler) return;
        Step(sampler.GetFrequencyVol(audioSource, frequencyRange));
    }

    /// <summary>One physics step with the band's level of this step: detection, then the level event.</summary>
    internal void Step(float level)
    {
        if (index >= sampleBuffer.Length) index = 0;
        frequency = level;
        sampleBuffer[index] = frequency;
        avgEnergy = Mean(sampleBuffer);
        if (automatic) DetectAutomatic();
        else DetectCustom();
        index++;
        SendLevel();
    }

    private void DetectAutomatic()
    {
        float spread = 0;
        foreach (var v in sampleBuffer) spread += MathF.Abs(v - avgEnergy);
        variance = spread / sampleBuffer.Length;
        if (avgEnergy > 0)
        {
            varyPercent = 1 - (avgEnergy - variance) / avgEnergy;
            beatThreshold = varyPercent + 1;
            var mayFire = canDetect;
            if (!canDetect && frequency < (2 - beatThreshold) * avgEnergy)
            {
                canDetect = true;
                mayFire = true;
            }
            if (mayFire && frequency > beatThreshold * avgEnergy)
            {
                lastFreq = frequency;
                canDetect = false;
                lastVariance = varyPercent;
                Beat();
            }
        }
        if (debug) this.Log("Freq: " + Text(frequency) + " beatThreshold: " + Text(beatThreshold * avgEnergy));
    }

    private void DetectCustom()
    {
        if (frequency > avgEnergy * beatThreshold) Beat();
        if (debug) this.Log("FreqVolume: " + Text(frequency) + " beatThreshold: " + Text(beatThreshold * avgEnergy));
    }

    private void Beat()
    {
        OnBeat.Invoke();
        if (BeatSubscribers is { } subscribers)
        {
            subscribers();
            if (debug) this.Log("Beat Detected");
        }
    }

    private void SendLevel()
    {
        if (LevelOutput is not { } target) return;
        var peak = float.NegativeInfinity;
        foreach (var v in sampleBuffer) peak = MathF.Max(peak, v);
        target.Send(peak > 0 ? frequency / peak : 0);
    }

    private static float Mean(float[] values)
    {
        float sum = 0;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
