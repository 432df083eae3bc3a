using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>An image mirror group: element 0 is the source, the others copy its sprite.</summary>
[Serializable]
public class NPCImgs
{
    public Image[] Img = [];

    /// <summary>Elements 1 onward take the source's sprite; a group of fewer than two, or without a source, changes nothing.</summary>
    public void CopySource()
    {
        if (Img is not { Length: > 1 } || Img[0] is not { } source) return;
        for (var i = 1; i < Img.Length; i++)
            if (Img[i] != null) Img[i].Sprite = source.Sprite;
    }
}
