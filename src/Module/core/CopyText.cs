using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Core;

/// <summary>Shows the text of another label on its own label, once, on its first frame.</summary>
public class CopyText : Component
{
    public Text? originaltext;

    protected override void OnFirstFrame()
    {
        if (GetComponent<Text>() is { } own && originaltext != null) own.Content = originaltext.Content;
    }
}
