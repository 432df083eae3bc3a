using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>A text mirror group: element 0 is the source, the others copy its text.</summary>
[Serializable]
public class TextModel
{
    public Text[] textItem = [];

    /// <summary>Elements 1 onward take the source's text; a group of fewer than two, or without a source, changes nothing.</summary>
    public void CopySource()
    {
        if (textItem is not { Length: > 1 } || textItem[0] is not { } source) return;
        for (var i = 1; i < textItem.Length; i++)
            if (textItem[i] != null) textItem[i].Content = source.Content;
    }
}
