using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// A picture that can be drawn: CPU pixels (<see cref="Texture2D"/>) or a drawing target
/// (<see cref="Graphics.RenderTexture"/>). The device copy is made when first drawn.
/// </summary>
public abstract class Texture : IAsset
{
    public string Name { get; set; } = "";

    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>True when row 0 of the device texture is the bottom of the picture (drawing targets).</summary>
    internal virtual bool FlippedOnDevice => false;

    /// <summary>The device texture, made or refreshed for drawing through <paramref name="backend"/>.</summary>
    internal abstract IGpuTexture? Resolve(IRenderBackend backend);

    /// <summary>The graphics API's texture name as a 32-bit integer (for the frame-capture bridge); 0 without a device.</summary>
    public int NativeId
    {
        get
        {
            var backend = EngineRuntime.Current?.GetService<IRenderBackend>();
            return backend == null ? 0 : unchecked((int)(Resolve(backend)?.NativeId ?? 0));
        }
    }

    public override string ToString() => Name;
}
