namespace Quirelle.Engine.Rendering;

/// <summary>A picture to record, such as a camera's render texture: RGBA, rows from the top.</summary>
public interface IFrameSource
{
    int Width { get; }
    int Height { get; }

    /// <summary>Copies the current picture into <paramref name="rgba"/> (Width × Height × 4 bytes).</summary>
    void ReadFrame(Span<byte> rgba);
}
