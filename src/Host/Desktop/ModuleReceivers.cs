namespace Quirelle.Host.Desktop;

/// <summary>
/// The objects of one flavour of the module that take the host's messages: its state store, its
/// editor and its content builder. A receiver is named after its class, so these are the names
/// the module's flavour gives its own receivers.
/// </summary>
public sealed record ModuleReceivers(string Store, string Editor, string Builder)
{
    public static readonly ModuleReceivers Standard = new("StackManager", "UserData", "ContentCreater");

    public static readonly ModuleReceivers Vexa = new("StackManagerVexa", "UserDataVexa", "ContentCreaterVexa");

    /// <summary>Both flavours' receivers, the standard one first.</summary>
    public static IReadOnlyList<ModuleReceivers> All { get; } = [Standard, Vexa];

    public static ModuleReceivers Of(HostFlavour flavour) => flavour == HostFlavour.Vexa ? Vexa : Standard;
}
