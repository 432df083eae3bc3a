namespace Quirelle.Module.Catalogue;

/// <summary>A category tab of the Vexa main menu.</summary>
public class CategoryItemVexa : CategoryItemBase
{
    protected override CatalogueFlavour Flavour => CatalogueFlavour.Vexa;
}
