namespace Quirelle.Module.Catalogue;

/// <summary>A category tab of the standard main menu.</summary>
public class CategoryItem : CategoryItemBase
{
    protected override CatalogueFlavour Flavour => CatalogueFlavour.Standard;
}
