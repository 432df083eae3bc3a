/*
 * Ties the inherited capture stopping to the standard flavour and keeps the registered stopper in
 * a static.
 */
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Recording;

/// <summary>The standard flavour's capture stopper.</summary>
public class StopCapturing : CaptureStopper
{
    [ThreadStatic] public static StopCapturing? instance;

    /// <summary>
    /// No check for an earlier stopper: the latest one wins.
    /// </summary>
    protected override void Register() => instance = this;

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
