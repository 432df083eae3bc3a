using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>The Vexa flavour's catalogue feeds, reached through <see cref="Instance"/>.</summary>
public class JsonReaderVexa : JsonReaderBase
{
    [ThreadStatic] public static JsonReaderVexa? Instance;

    protected override CatalogueFlavour Flavour => CatalogueFlavour.Vexa;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
