using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Core;

/// <summary>
/// What both flavours' first-use guides share: each step makes one control usable and shows
/// its explanation, hiding the previous step's; after the last step the guide closes itself.
/// </summary>
public abstract class GuideSteps : Component
{
    /// <summary>The control highlighted at each step.</summary>
    public List<SceneObject> ButtonPanel = new();
    /// <summary>The explanation shown at each step, in the same order.</summary>
    public List<SceneObject> TextPanel = new();
    public Button? Next;
    public Button? Skip;
    /// <summary>The next step.</summary>
    public int Index;

    protected override void OnFirstFrame() => NextOne();

    public void NextOne()
    {
        if (Index >= ButtonPanel.Count)
        {
            SkipAll();
            return;
        }
        if (Index > 0)
        {
            SetInteractable(ButtonPanel[Index - 1], false);
            TextPanel[Index - 1].SetActive(false);
        }
        SetInteractable(ButtonPanel[Index], true);
        TextPanel[Index].SetActive(true);
        Index++;
    }

    /// <summary>The button of the step's control and the button of that control's first child.</summary>
    private static void SetInteractable(SceneObject control, bool on)
    {
        if (control.GetComponent<Button>() is { } button) button.Interactable = on;
        if (control.ChildCount > 0 && control.GetChild(0).GetComponent<Button>() is { } inner) inner.Interactable = on;
    }

    /// <summary>Closes the guide: resumes the theme, shows the editor's buttons and removes the guide popup.</summary>
    public abstract void SkipAll();
}
