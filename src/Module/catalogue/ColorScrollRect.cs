namespace Quirelle.Module.Catalogue;

/// <summary>The standard flavour's theme grid scroll view.</summary>
public class ColorScrollRect : ColorScrollRectBase;
