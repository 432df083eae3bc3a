using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>A picture that shows, at the end of every frame, whatever sprite <see cref="imgDuplicate"/> shows.</summary>
public abstract class SpriteMirror : Component
{
    public Image? imgDuplicate;

    protected override void OnLateFrame()
    {
        if (imgDuplicate != null && GetComponent<Image>() is { } own) own.Sprite = imgDuplicate.Sprite;
    }
}
