namespace Quirelle.Engine.Rendering;

/// <summary>Where a video player shows its pictures (the drawing side puts a render texture behind this).</summary>
public interface IVideoFrameTarget
{
    /// <summary>Takes a new picture: RGBA, rows from the top, <paramref name="width"/> × <paramref name="height"/>.</summary>
    void Present(ReadOnlySpan<byte> rgba, int width, int height, long frameIndex);
}
