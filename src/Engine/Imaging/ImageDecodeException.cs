namespace Quirelle.Engine.Imaging;

/// <summary>The bytes are not a picture the decoder can read (empty, corrupt, truncated or of an unknown kind).</summary>
public sealed class ImageDecodeException(string message) : IOException(message);
