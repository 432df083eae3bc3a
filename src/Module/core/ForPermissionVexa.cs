using Quirelle.Engine.Core;
using Quirelle.Module.Catalogue;

namespace Quirelle.Module.Core;

/// <summary>Vexa flavour: stores the remote base addresses in the Vexa store and hides the builder's splash screen; no host call.</summary>
public class ForPermissionVexa : PermissionReceiver
{
    [ThreadStatic] public static ForPermissionVexa? Instance;

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;

    protected override Transform? LoadingParent => Flavour.Builder?.Parent1;

    protected override void Register() => Singleton.Register(ref Instance, this);

    protected override void AfterLoadingShown() => Flavour.Builder?.SplashScreen?.SetActive(false);
}
