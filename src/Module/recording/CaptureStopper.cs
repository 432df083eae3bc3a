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

    protected abstract StateStore? Store { get; }

    protected abstract FrameCaptureBridge? Bridge { get; }

    protected abstract ThemeEditor? Editor { get; }

    protected override void OnCreated() => Register();

    public void stopCaptur()
    {
        if (Store is { IsExported: true }) Bridge?.StopCaturingAfterWaterMark();
        else Editor?.AskForConfirmation();
    }
}
