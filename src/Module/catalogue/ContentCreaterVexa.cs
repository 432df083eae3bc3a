using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>The Vexa main menu's content builder: the same containers without watermark and preview panel.</summary>
public class ContentCreaterVexa : GridContentBuilder
{
    [ThreadStatic] public static ContentCreaterVexa? Instance;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
