namespace Quirelle.Engine.Rendering;

/// <summary>
/// Reads a drawn texture by its graphics API name (<see cref="Texture.NativeId"/>), as code in
/// the same rendering context reads a texture it was handed by name (the host's frame capturer).
/// </summary>
public interface INativeTextureReader
{
    /// <summary>The size of the texture of that name, or null when the engine draws none of that name.</summary>
    (int Width, int Height)? SizeOf(int nativeId);

    /// <summary>Copies its pixels (RGBA, rows from the top) into <paramref name="rgba"/>; false when there is no such texture.</summary>
    bool Read(int nativeId, Span<byte> rgba);
}
