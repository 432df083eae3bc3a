namespace Quirelle.Engine.Imaging;

/// <summary>Decoded pixels: RGBA bytes, rows top to bottom, upright (orientation already applied).</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);
