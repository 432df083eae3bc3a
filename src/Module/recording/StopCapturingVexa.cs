/*
 * Ties the inherited capture stopping to the Vexa flavour, with a static separate from the
 * standard stopper's.
 */
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Recording;

/// <summary>The Vexa flavour's capture stopper.</summary>
public class StopCapturingVexa : CaptureStopper
{
    /// <summary>
    /// Per thread: null on any thread where no stopper has registered.
    /// </summary>
    [ThreadStatic] public static StopCapturingVexa? instance;

    protected override void Register() => instance = this;

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;
}
