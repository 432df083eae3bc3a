namespace Quirelle.Module.Visualizer;

/// <summary>Where a Vexa listener sends its level, scaled from its share of the ring's peak.</summary>
[Serializable]
public sealed class OnFrequencyChangedVexa : FrequencyOutput
{
    public OnFrequencyEventVexa onChange = new();

    protected override void Raise(float value) => onChange?.Invoke(value);
}
