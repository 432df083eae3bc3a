namespace Quirelle.Module.Catalogue;

/// <summary>The Vexa flavour's theme grid scroll view.</summary>
public class ColorScrollRectVexa : ColorScrollRectBase;
