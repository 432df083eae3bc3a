using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// A texture with CPU-side pixels. Pixel (0, 0) is the bottom-left corner. Changes through
/// <see cref="SetPixel"/>, <see cref="SetPixels32"/> or <see cref="ReadPixels"/> reach the device after <see cref="Apply"/>,
/// at the next draw.
/// </summary>
public sealed class Texture2D : Texture, IDisposable, IVideoFrameTarget
{
    private byte[] pixels;
    private int width, height;
    private IGpuTexture? gpu;
    private IRenderBackend? owner;
    private bool uploadPending = true;
    private bool sizeChanged;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipMaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} × {height}");
        this.width = width;
        this.height = height;
        Format = format;
        MipMaps = mipMaps;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps decoded RGBA bytes, rows top to bottom.</summary>
    public static Texture2D FromRgba(int width, int height, byte[] rgbaTopDown, string name = "")
    {
        if (rgbaTopDown.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        var t = new Texture2D(width, height) { Name = name };
        t.pixels = rgbaTopDown;
        return t;
    }

    public override int Width => width;
    public override int Height => height;
    public TextureFormat Format { get; }
    public bool MipMaps { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>The pixels as RGBA bytes, rows top to bottom (read-only view).</summary>
    public ReadOnlySpan<byte> RawRgba => pixels;

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.Clear;
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = Stored(c).ToBytes();
        var i = Index(x, y);
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    /// <summary>Replaces all pixels from RGBA bytes, rows top to bottom.</summary>
    public void SetPixels32(ReadOnlySpan<byte> rgbaTopDown)
    {
        if (rgbaTopDown.Length != pixels.Length) throw new ArgumentException("pixel buffer does not match the size");
        rgbaTopDown.CopyTo(pixels);
    }

    /// <summary>
    /// Copies <paramref name="count"/> pixels of a texture of the same size, starting at pixel
    /// <paramref name="first"/> counted row by row from the bottom row, each row left to right; each
    /// pixel lands where it was. <see cref="Apply"/> uploads them.
    /// </summary>
    public void CopyPixelsFrom(Texture2D source, long first, int count)
    {
        if (source.width != width || source.height != height) throw new ArgumentException("the textures differ in size");
        if (first < 0 || count < 0 || first + count > (long)width * height) throw new ArgumentOutOfRangeException(nameof(first));
        while (count > 0)
        {
            var y = (int)(first / width);
            var x = (int)(first % width);
            var run = Math.Min(count, width - x);
            var at = Index(x, y);
            source.pixels.AsSpan(at, run * 4).CopyTo(pixels.AsSpan(at, run * 4));
            if (Format != TextureFormat.RGBA32 && Format != TextureFormat.ARGB32)
                for (var i = 0; i < run; i++) SetPixel(x + i, y, GetPixel(x + i, y));
            first += run;
            count -= run;
        }
    }

    /// <summary>Shows a video player's picture: takes its size and pixels, uploaded at the next draw.</summary>
    public void Present(ReadOnlySpan<byte> rgba, int frameWidth, int frameHeight, long frameIndex)
    {
        if (frameWidth != width || frameHeight != height) Resize(frameWidth, frameHeight);
        SetPixels32(rgba);
        Apply();
    }

    /// <summary>
    /// Copies the pixels of a render texture into this one, bottom-left corners together, as far as
    /// both reach (resize first to take the whole picture); <see cref="Apply"/> uploads them.
    /// </summary>
    public void ReadPixels(Quirelle.Engine.Rendering.RenderTexture source)
    {
        var src = new byte[source.Width * source.Height * 4];
        source.ReadPixels(src);
        var w = Math.Min(width, source.Width);
        var h = Math.Min(height, source.Height);
        // Both buffers run top to bottom: bottom rows line up, so row offsets count from the ends.
        for (var y = 0; y < h; y++)
            src.AsSpan(((source.Height - 1 - y) * source.Width) * 4, w * 4).CopyTo(pixels.AsSpan(((height - 1 - y) * width) * 4, w * 4));
    }

    /// <summary>Marks the pixels for upload; the device copy is refreshed at the next draw.</summary>
    public void Apply() => uploadPending = true;

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        if (newWidth == width && newHeight == height) { Array.Clear(pixels); return; }
        width = newWidth;
        height = newHeight;
        pixels = new byte[width * height * 4];
        sizeChanged = true;
        uploadPending = true;
    }

    /// <summary>Copies size and pixels from decoded bytes (the texture takes the image's own size).</summary>
    internal void Replace(int newWidth, int newHeight, byte[] rgbaTopDown)
    {
        if (newWidth != width || newHeight != height) sizeChanged = true;
        width = newWidth;
        height = newHeight;
        pixels = rgbaTopDown;
        uploadPending = true;
    }

    private protected override IGpuTexture? ResolveOn(IRenderBackend backend)
    {
        if (IsDisposed) return null;
        if (gpu != null && (owner != backend || sizeChanged || gpu.IsReleased))
        {
            if (owner == backend && !gpu.IsReleased) backend.Release(gpu);
            gpu = null;
        }
        if (gpu == null)
        {
            gpu = backend.CreateTexture(width, height, pixels, MipMaps);
            owner = backend;
            sizeChanged = false;
            uploadPending = false;
        }
        else if (uploadPending)
        {
            backend.UpdateTexture(gpu, pixels);
            uploadPending = false;
        }
        return gpu;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (gpu != null && owner != null) owner.Release(gpu);
        gpu = null;
    }

    private int Index(int x, int y) => ((height - 1 - y) * width + x) * 4;

    private Color Stored(Color c) => Format switch
    {
        TextureFormat.RGB24 => new Color(c.R, c.G, c.B, 1),
        TextureFormat.Alpha8 => new Color(1, 1, 1, c.A),
        _ => c,
    };
}
