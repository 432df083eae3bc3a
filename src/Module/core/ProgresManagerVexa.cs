using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>The Vexa flavour's merge progress indicator, fed by <see cref="StackManagerVexa"/>.</summary>
public class ProgresManagerVexa : Component
{
    [ThreadStatic] public static ProgresManagerVexa? Instance;
    public int Value;

    protected override void OnFirstFrame()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
    }

    public void StoredValue(string value)
    {
        if (ProgresManager.ParsePercent(value) is { } percent) Value = percent;
    }
}
