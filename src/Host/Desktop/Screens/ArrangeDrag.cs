using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>A photo of the arrange screen taken by the pointer: it reports where the drag goes and where it ends, in canvas units.</summary>
public sealed class ArrangeDrag : Component, IDragHandler
{
    public Action<Vector2>? Moved;
    public Action<Vector2>? Ended;

    public void OnInitializePotentialDrag(PointerEvent e) { }
    public void OnBeginDrag(PointerEvent e) => Moved?.Invoke(e.Position);
    public void OnDrag(PointerEvent e) => Moved?.Invoke(e.Position);
    public void OnEndDrag(PointerEvent e) => Ended?.Invoke(e.Position);
}
