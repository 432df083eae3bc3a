using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Recording;

/// <summary>
/// What the two capture stoppers share: the theme's end event calls <see cref="stopCaptur"/>,
/// which during an export stops the frame capture and otherwise offers to watch again or export.
/// </summary>
public abstract class CaptureStopper : Component
{
    protected abstract void Register();

    /// <summary>The flavour whose store, frame-capture bridge and editor this stopper works with.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    protected StateStore? Store => Flavour.Store;

    protected FrameCaptureBridge? Bridge => Flavour.Bridge;

    protected ThemeEditor? Editor => Flavour.Editor;

    protected override void OnCreated() => Register();

    public void stopCaptur()
    {
        if (Store is { IsExported: true }) Bridge?.StopCaturingAfterWaterMark();
        else Editor?.AskForConfirmation();
    }
}
