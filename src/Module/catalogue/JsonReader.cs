using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>The standard flavour's catalogue feeds, reached through <see cref="Instance"/>.</summary>
public class JsonReader : JsonReaderBase
{
    [ThreadStatic] public static JsonReader? Instance;

    protected override CatalogueFlavour Flavour => CatalogueFlavour.Standard;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
