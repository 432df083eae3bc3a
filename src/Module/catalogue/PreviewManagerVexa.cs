namespace Quirelle.Module.Catalogue;

/// <summary>A theme cell of the Vexa main menu.</summary>
public class PreviewManagerVexa : PreviewManagerBase
{
    protected override CatalogueFlavour Flavour => CatalogueFlavour.Vexa;
}
