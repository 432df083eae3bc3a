using Quirelle.App.Export;
using Quirelle.Host.Desktop;
using Quirelle.Module;

namespace Quirelle.Host.Tests.Export;

/// <summary>The program's and the host's name of a flavour pick the module's flavour object, and the host posts to that flavour's receivers.</summary>
public class FlavourModulesTests
{
    public static TheoryData<Flavour, HostFlavour, string> Flavours() => new()
    {
        { Flavour.Standard, HostFlavour.Standard, nameof(ModuleFlavour.Standard) },
        { Flavour.Vexa, HostFlavour.Vexa, nameof(ModuleFlavour.Vexa) },
    };

    [Theory]
    [MemberData(nameof(Flavours))]
    public void A_flavour_choice_picks_the_module_flavour_whose_receivers_the_host_posts_to(Flavour flavour, HostFlavour host, string name)
    {
        var module = flavour.Module();
        Assert.Equal(name, module.Name);
        Assert.Same(module, host.Module());
        var receivers = ModuleReceivers.Of(host);
        Assert.Equal(new ModuleReceivers(module.StoreReceiver, module.EditorReceiver, module.BuilderReceiver), receivers);
        Assert.Equal(ModuleFlavour.All.Select(f => f.EditorReceiver), ModuleReceivers.All.Select(r => r.Editor));
    }
}
