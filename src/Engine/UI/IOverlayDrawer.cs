namespace Quirelle.Engine.UI;

/// <summary>
/// A component that draws in the overlay pass: after the scene and the UI, straight onto the
/// canvas in screen points (origin top-left, y down), immediate mode, every frame it is
/// active and enabled. Debug read-outs use it.
/// </summary>
public interface IOverlayDrawer
{
    void DrawOverlay(Overlay overlay);
}
