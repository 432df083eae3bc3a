using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Theme;

/// <summary>
/// One toggle of the Vexa editor's filter picker: turned on, it hides the first half of the
/// editor's pictures and shows its own entry; the choice is kept for the recording.
/// </summary>
public class ToggleSelectionFilterVexa : Component
{
    public Toggle? m_Toggle;
    public int m_position;
    /// <summary>The chosen filter, shared by every toggle; the Vexa recording shows its picture.</summary>
    [ThreadStatic] public static int finalPosition = 4;

    protected override void OnFirstFrame()
    {
        m_Toggle = GetComponent<Toggle>();
        m_Toggle?.OnValueChanged.AddListener(Changed);
    }

    private void Changed(bool isOn)
    {
        if (!isOn || Singleton.Alive(UserDataVexa.Instance)?.VideoImg is not { } pictures) return;
        for (var i = 0; i < pictures.Length / 2; i++) pictures[i]?.Owner.SetActive(false);
        if (m_position >= 0 && m_position < pictures.Length) pictures[m_position]?.Owner.SetActive(true);
        finalPosition = m_position;
    }
}
