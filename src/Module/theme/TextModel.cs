using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>A text mirror group of a theme: element 0 is the source, the others show its text.</summary>
[Serializable]
public class TextModel
{
    public Text[] textItem = Array.Empty<Text>();

    /// <summary>Elements 1 onward take the text of element 0; a group of fewer than two changes nothing.</summary>
    public void CopySource()
    {
        if (textItem is not { Length: >= 2 } || textItem[0] is not { } source) return;
        for (var i = 1; i < textItem.Length; i++)
            if (textItem[i] != null) textItem[i].Content = source.Content;
    }
}
