using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>The standard flavour's theme grid, reached through <see cref="Instance"/>.</summary>
public class GridManager : GridManagerBase
{
    [ThreadStatic] public static GridManager? Instance;

    protected override CatalogueFlavour Flavour => CatalogueFlavour.Standard;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
