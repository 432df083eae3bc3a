using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

/// <summary>The image-slot filler of Vexa card themes.</summary>
public class CardImageLoopVexa : CardSlotFiller
{
    [ThreadStatic] public static CardImageLoopVexa? instance;

    protected override void OnCreated()
    {
        if (Singleton.IsMissing(instance)) instance = this;
    }
}
