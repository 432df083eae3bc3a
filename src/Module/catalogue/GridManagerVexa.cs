using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>The Vexa flavour's theme grid, reached through <see cref="Instance"/>.</summary>
public class GridManagerVexa : GridManagerBase
{
    [ThreadStatic] public static GridManagerVexa? Instance;

    protected override CatalogueFlavour Flavour => CatalogueFlavour.Vexa;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
