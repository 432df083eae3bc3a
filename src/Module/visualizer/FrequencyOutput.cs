namespace Quirelle.Module.Visualizer;

/// <summary>What the two flavours' level-output records share: the range the level is scaled into, and its event.</summary>
[Serializable]
public abstract class FrequencyOutput
{
    public float minValue = 0;
    public float maxValue = 1;

    /// <summary>Sends a share of the peak (0..1) scaled into <see cref="minValue"/>..<see cref="maxValue"/>.</summary>
    public void Send(float share) => Raise(minValue + (maxValue - minValue) * share);

    protected abstract void Raise(float value);
}
