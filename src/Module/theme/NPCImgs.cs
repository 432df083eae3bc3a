using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>An image mirror group of a theme: element 0 is the source, the others show its sprite.</summary>
[Serializable]
public class NPCImgs
{
    public Image[] Img = Array.Empty<Image>();
}
