using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Theme;

/// <summary>The standard flavour's card filler: reads the editor's photo list.</summary>
public class CardImageLoop : CardSlotFiller
{
    [ThreadStatic] public static CardImageLoop? instance;

    // A card whose clone is to go at the end of this frame (the editor clears the old clone as
    // it makes the new one) counts as gone: the new card's texts and pauses must reach the new card.
    protected override void Register()
    {
        if (Singleton.IsMissing(instance) || instance!.Owner.IsGoing) instance = this;
    }

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;
}
