using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Graphics;

/// <summary>
/// A texture that cameras draw into: size, depth buffer bits and anti-aliasing samples. The
/// device target is made on first use and freed by <see cref="Release"/>; a released render
/// texture is made again when drawn into. Raylib's targets are single-sampled, so
/// <see cref="AntiAliasing"/> is kept as a setting only.
/// </summary>
public sealed class RenderTexture : Texture, Recording.IFrameSource
{
    private IGpuTarget? target;
    private IRenderBackend? owner;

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

    internal IGpuTarget Target(IRenderBackend backend)
    {
        if (target == null || target.IsReleased || owner != backend)
        {
            target = backend.CreateTarget(Width, Height, DepthBits);
            owner = backend;
        }
        return target;
    }

    internal override IGpuTexture? Resolve(IRenderBackend backend) => Target(backend).Color;

    /// <summary>Frees the device target.</summary>
    public void Release()
    {
        if (target != null && owner != null) owner.Release(target);
        target = null;
    }

    /// <summary>Copies the pixels into an RGBA buffer (rows top to bottom, <see cref="Width"/> × <see cref="Height"/> × 4 bytes).</summary>
    public void ReadPixels(Span<byte> rgba)
    {
        var backend = owner ?? Core.EngineRuntime.Current?.GetService<IRenderBackend>()
            ?? throw new InvalidOperationException("no drawing backend installed");
        backend.ReadPixels(Target(backend), rgba);
    }

    void Recording.IFrameSource.ReadFrame(Span<byte> rgba) => ReadPixels(rgba);

    /// <summary>Reads the pixels into a CPU texture of the same size (named after this one).</summary>
    public Texture2D ToTexture2D()
    {
        var bytes = new byte[Width * Height * 4];
        ReadPixels(bytes);
        return Texture2D.FromRgba(Width, Height, bytes, Name);
    }
}
