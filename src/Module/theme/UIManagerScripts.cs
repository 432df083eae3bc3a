using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Theme;

/// <summary>A menu's gear: shown on the first frame, hidden by <see cref="ToggleMenu"/> (a button's call).</summary>
public class UIManagerScripts : Component
{
    public Animator? gearImage;

    protected override void OnFirstFrame() => gearImage?.SetBool("isHidden", false);

    public void ToggleMenu() => gearImage?.SetBool("isHidden", true);
}
