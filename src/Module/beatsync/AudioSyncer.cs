using Quirelle.Module.Core;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// The standard flavour's beat-sync base: the beat rule on the standard reader's level, and a
/// few spectrum utilities (bin width and index of a frequency for a <see cref="bufferSize"/>-point
/// spectrum, a running average) that themes may call.
/// </summary>
public class AudioSyncer : BeatSyncer
{
    public int samplingRate = 44100;
    public int bufferSize = 1024;
    public float[] averages = new float[12];
    public List<float> listAvg = new();
    public float averageValue;

    protected override float SharedLevel => AudioSpectrum.spectrumValue;

    /// <summary>Width in Hz of one bin of a <see cref="bufferSize"/>-point spectrum.</summary>
    public float getBandWidth() => 2f / bufferSize * (samplingRate * 0.5f);

    /// <summary>The bin of a frequency: 0 below half a bin, the top bin above the band, else the nearest (halves to even).</summary>
    public int freqToIndex(int freq)
    {
        var half = getBandWidth() * 0.5f;
        if (half > freq) return 0;
        if (samplingRate / 2 - half < freq) return bufferSize / 2;
        return (int)MathF.Round((float)freq / samplingRate * bufferSize, MidpointRounding.ToEven);
    }

    /// <summary>Adds the first entries of the history (at most 180) to the running sum and appends the sum to the history.</summary>
    public void computeAverages()
    {
        var n = Math.Min(listAvg.Count, 180);
        this.Log(" maxAverageCount: " + n);
        for (var i = 0; i < n; i++) averageValue += listAvg[i];
        this.Log(" averageValue: " + LogText.Of(averageValue));
        listAvg.Add(averageValue);
    }
}
