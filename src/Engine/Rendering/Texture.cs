using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// A picture that can be drawn: CPU pixels (<see cref="Texture2D"/>) or a drawing target
/// (<see cref="RenderTexture"/>). The device copy is made when first drawn.
/// </summary>
public abstract class Texture : IAsset
{
    public string Name { get; set; } = "";

    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>True when row 0 of the device texture is the bottom of the picture (drawing targets).</summary>
    internal virtual bool FlippedOnDevice => false;

    /// <summary>The backend that last drew this texture (its runtime's), or null before the first draw.</summary>
    private protected IRenderBackend? DrawnBy { get; set; }

    /// <summary>The device texture, made or refreshed for drawing through <paramref name="backend"/>.</summary>
    internal IGpuTexture? Resolve(IRenderBackend backend)
    {
        DrawnBy = backend;
        return ResolveOn(backend);
    }

    private protected abstract IGpuTexture? ResolveOn(IRenderBackend backend);

    /// <summary>
    /// The graphics API's texture name as a 32-bit integer (for the frame-capture bridge), on
    /// the backend that drew this texture; 0 before it was drawn or without a device.
    /// </summary>
    public int NativeId => DrawnBy == null ? 0 : NativeIdOn(DrawnBy);

    /// <summary>The texture name on <paramref name="runtime"/>'s backend, made there if need be; 0 without a device.</summary>
    public int NativeIdIn(EngineRuntime runtime) =>
        runtime.GetService<IRenderBackend>() is { } backend ? NativeIdOn(backend) : 0;

    private int NativeIdOn(IRenderBackend backend) => unchecked((int)(Resolve(backend)?.NativeId ?? 0));

    public override string ToString() => Name;
}
