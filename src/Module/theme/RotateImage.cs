namespace Quirelle.Module.Theme;

/// <summary>The standard flavour's rotating picture; it behaves exactly as the Vexa one.</summary>
public class RotateImage : RotatingImage
{
}
