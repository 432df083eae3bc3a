using Quirelle.Engine.Core;

namespace Quirelle.Module.Theme;

/// <summary>The Vexa editor's overlay switcher: each <see cref="change"/> shows the next overlay of <see cref="m_list"/>; the recording shows the last one chosen.</summary>
public class ChangeOverlayVexa : Component
{
    public SceneObject[] m_list = [];
    public int m_position;
    /// <summary>The overlay chosen last, which the Vexa recording shows.</summary>
    [ThreadStatic] public static int finalPosition;

    public void change()
    {
        if (m_list is not { Length: > 0 }) return;
        m_position++;
        if (m_position >= m_list.Length) m_position = 0;
        foreach (var o in m_list) o?.SetActive(false);
        m_list[m_position]?.SetActive(true);
        finalPosition = m_position;
    }
}
