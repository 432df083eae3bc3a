
namespace Quirelle.Engine.Rendering;

/// <summary>
/// A texture that cameras draw into: size, depth buffer bits and anti-aliasing samples. The
/// device target is made on first use and freed by <see cref="Release"/>; a released render
/// texture is made again when drawn into. Raylib's targets are single-sampled, so
/// <see cref="AntiAliasing"/> is kept as a setting only.
/// A video player shows its pictures through one too: a presented picture is kept on the CPU
/// (so reading it back needs no device, and works headless) and uploaded when next drawn,
/// until a camera draws into the texture again.
/// </summary>
public sealed class RenderTexture : Texture, IFrameSource, IVideoFrameTarget
{
    private IGpuTarget? target;
    private IRenderBackend? owner;
    private byte[]? presented;
    private bool uploadPending;

    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width} × {height}");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public override int Width { get; }
    public override int Height { get; }
    public int DepthBits { get; }
    public int AntiAliasing { get; set; } = 1;
    public bool IsCreated => target is { IsReleased: false };

    internal override bool FlippedOnDevice => true;

    /// <summary>The device target, to draw into: the last presented picture no longer stands for its pixels.</summary>
    internal IGpuTarget Target(IRenderBackend backend)
    {
        var t = Ensure(backend);
        presented = null;
        uploadPending = false;
        return t;
    }

    private IGpuTarget Ensure(IRenderBackend backend)
    {
        DrawnBy = backend;
        if (target == null || target.IsReleased || owner != backend)
        {
            target = backend.CreateTarget(Width, Height, DepthBits);
            owner = backend;
            uploadPending = presented != null;
        }
        if (uploadPending && presented != null)
        {
            backend.UpdateTexture(target.Color, FlipRows(presented));
            uploadPending = false;
        }
        return target;
    }

    private protected override IGpuTexture? ResolveOn(IRenderBackend backend) => Ensure(backend).Color;

    /// <summary>Takes a video picture of this texture's size (others are refused: the player makes its texture at the video's size).</summary>
    public void Present(ReadOnlySpan<byte> rgba, int frameWidth, int frameHeight, long frameIndex)
    {
        if (frameWidth != Width || frameHeight != Height || rgba.Length < Width * Height * 4)
            throw new ArgumentException($"picture {frameWidth} × {frameHeight} does not fit render texture {Width} × {Height}");
        presented ??= new byte[Width * Height * 4];
        rgba[..presented.Length].CopyTo(presented);
        uploadPending = true;
    }

    // Device targets hold their rows bottom-up; pictures come top-down.
    private byte[] FlipRows(byte[] topDown)
    {
        var stride = Width * 4;
        var flipped = new byte[topDown.Length];
        for (var y = 0; y < Height; y++)
            Array.Copy(topDown, y * stride, flipped, (Height - 1 - y) * stride, stride);
        return flipped;
    }

    /// <summary>Frees the device target.</summary>
    public void Release()
    {
        if (target != null && owner != null) owner.Release(target);
        target = null;
    }

    /// <summary>Copies the pixels into an RGBA buffer (rows top to bottom, <see cref="Width"/> × <see cref="Height"/> × 4 bytes).</summary>
    public void ReadPixels(Span<byte> rgba)
    {
        if (presented != null)
        {
            presented.CopyTo(rgba);
            return;
        }
        // Never drawn into nor shown a picture: nothing is on it yet.
        if (owner == null)
        {
            rgba[..(Width * Height * 4)].Clear();
            return;
        }
        owner.ReadPixels(Ensure(owner), rgba);
    }

    void IFrameSource.ReadFrame(Span<byte> rgba) => ReadPixels(rgba);

    /// <summary>Reads the pixels into a CPU texture of the same size (named after this one).</summary>
    public Texture2D ToTexture2D()
    {
        var bytes = new byte[Width * Height * 4];
        ReadPixels(bytes);
        return Texture2D.FromRgba(Width, Height, bytes, Name);
    }
}
