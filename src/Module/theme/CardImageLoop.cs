using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

/// <summary>The image-slot filler of card themes (kind "3D").</summary>
public class CardImageLoop : CardSlotFiller
{
    [ThreadStatic] public static CardImageLoop? instance;

    protected override void OnCreated()
    {
        if (Singleton.IsMissing(instance)) instance = this;
    }
}
