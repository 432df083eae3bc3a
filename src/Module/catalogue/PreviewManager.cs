namespace Quirelle.Module.Catalogue;

/// <summary>A theme cell of the standard main menu.</summary>
public class PreviewManager : PreviewManagerBase
{
    protected override CatalogueFlavour Flavour => CatalogueFlavour.Standard;
}
