using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>The song screen's waveform taken by the pointer: where it went down, where a drag goes and where it ends, in canvas units.</summary>
public sealed class SongWaveDrag : Component, IDragHandler
{
    public Action<Vector2>? Pressed;
    public Action<Vector2>? Moved;

    public void OnInitializePotentialDrag(PointerEvent e) => Pressed?.Invoke(e.PressPosition);
    public void OnBeginDrag(PointerEvent e) => Moved?.Invoke(e.Position);
    public void OnDrag(PointerEvent e) => Moved?.Invoke(e.Position);
    public void OnEndDrag(PointerEvent e) => Moved?.Invoke(e.Position);
}
