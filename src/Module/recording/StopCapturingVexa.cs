/*
 * Points the shared capture stopper at the Vexa flavour's store, bridge and editor, each looked up
 * afresh on every read.
 */
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Recording;

/// <summary>The Vexa flavour's capture stopper.</summary>
public class StopCapturingVexa : CaptureStopper
{
    [ThreadStatic] public static StopCapturingVexa? instance;

    /// <summary>
    /// Unconditional, so the last stopper to register on a thread wins.
    /// </summary>
    protected override void Register() => instance = this;

    protected override StateStore? Store => Singleton.Alive(StackManagerVexa.Instance);

    protected override FrameCaptureBridge? Bridge => Singleton.Alive(RrcordOLDVexa._instance);

    protected override ThemeEditor? Editor => Singleton.Alive(UserDataVexa.Instance);
}
