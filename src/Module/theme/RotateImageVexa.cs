namespace Quirelle.Module.Theme;

/// <summary>The Vexa flavour's rotating picture; the slot fillers of both flavours list these to stop and restart them.</summary>
public class RotateImageVexa : RotatingImage
{
}
