namespace Quirelle.Module.Visualizer;

/// <summary>Where a standard listener sends its level, scaled from its share of the ring's peak.</summary>
[Serializable]
public sealed class OnFrequencyChanged : FrequencyOutput
{
    public OnFrequencyEvent onChange = new();

    protected override void Raise(float value) => onChange?.Invoke(value);
}
