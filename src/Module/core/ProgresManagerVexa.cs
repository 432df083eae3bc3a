namespace Quirelle.Module.Core;

/// <summary>The Vexa flavour's merge progress indicator, fed by <see cref="StackManagerVexa"/>.</summary>
public class ProgresManagerVexa : MergeProgress
{
    [ThreadStatic] public static ProgresManagerVexa? Instance;

    protected override MergeProgress? Registered { get => Instance; set => Instance = (ProgresManagerVexa?)value; }
}
