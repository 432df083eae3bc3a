namespace Quirelle.Module.Core;

/// <summary>The Vexa flavour's merge progress indicator, fed by <see cref="StackManagerVexa"/>.</summary>
public class ProgresManagerVexa : ProgressIndicator
{
    [ThreadStatic] public static ProgresManagerVexa? Instance;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
