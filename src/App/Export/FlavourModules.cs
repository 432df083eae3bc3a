using Quirelle.Host.Desktop;
using Quirelle.Module;

namespace Quirelle.App.Export;

/// <summary>The module's flavour object for the program's and the host's name of a flavour.</summary>
public static class FlavourModules
{
    public static ModuleFlavour Module(this Flavour flavour) => flavour == Flavour.Vexa ? ModuleFlavour.Vexa : ModuleFlavour.Standard;

    public static ModuleFlavour Module(this HostFlavour flavour) => flavour == HostFlavour.Vexa ? ModuleFlavour.Vexa : ModuleFlavour.Standard;
}
