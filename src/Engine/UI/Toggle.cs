using Quirelle.Engine.Events;
using Quirelle.Engine.Input;

namespace Quirelle.Engine.UI;

/// <summary>
/// An on/off element: a tap flips it (in a group that does not allow switching off, an on
/// toggle stays on); every change raises <see cref="OnValueChanged"/> with the new state. Its
/// <see cref="Graphic"/> (a check mark) shows only while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, IPressable
{
    private bool isOn;
    private ToggleGroup? group;

    public SceneEvent<bool> OnValueChanged { get; set; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnCreated()
    {
        base.OnCreated();
        group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDestroyed() => group?.Unregister(this);

    public void Press()
    {
        if (!IsInteractable) return;
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    public void OnPointerClick(PointerEvent e) => Press();

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (value) group?.NotifyToggleOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }
}
