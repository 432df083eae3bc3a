using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Theme;

/// <summary>One toggle of the Vexa editor's theme picker: turned on, the built-in theme <see cref="m_Text"/> replaces the shown one.</summary>
public class ToggleSelectionVexa : Component
{
    public Toggle? m_Toggle;
    public string m_Text = "";

    protected override void OnFirstFrame()
    {
        m_Toggle = GetComponent<Toggle>();
        m_Toggle?.OnValueChanged.AddListener(Changed);
    }

    private void Changed(bool isOn)
    {
        if (!isOn) return;
        if (Singleton.Alive(StackManagerVexa.Instance) is { } store) store.Theamname = m_Text;
        Singleton.Alive(UserDataVexa.Instance)?.ChangeTheme();
    }
}
