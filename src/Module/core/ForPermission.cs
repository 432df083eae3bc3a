using Quirelle.Engine.Core;
using Quirelle.Module.Catalogue;

namespace Quirelle.Module.Core;

/// <summary>Standard flavour: stores the remote base addresses in the store and opens the host's theme screen.</summary>
public class ForPermission : PermissionReceiver
{
    [ThreadStatic] public static ForPermission? Instance;

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;

    protected override Transform? LoadingParent => Flavour.Builder?.Parent2;

    protected override void Register() => Singleton.Register(ref Instance, this);

    protected override void AfterAddressesStored() => HostCalls.TryCall(this.Engine(), HostClasses.FabloThemeActivity, "Call");
}
