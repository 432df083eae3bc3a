using Quirelle.Engine.Events;
using Quirelle.Engine.Input;

namespace Quirelle.Engine.UI;

/// <summary>A pressable element: a tap (or a scripted press) raises <see cref="OnClick"/> when interactable.</summary>
public class Button : Selectable, IPointerClickHandler, IPressable
{
    /// <summary>Listeners from code (<c>AddListener</c>) and from document bindings.</summary>
    public SceneEvent OnClick { get; set; } = new();

    public void Press()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    public void OnPointerClick(PointerEvent e) => Press();
}
