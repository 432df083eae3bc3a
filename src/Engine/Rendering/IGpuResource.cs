namespace Quirelle.Engine.Rendering;

/// <summary>A resource the backend holds on the graphics device.</summary>
public interface IGpuResource
{
    bool IsReleased { get; }
}

/// <summary>A texture on the device; <see cref="NativeId"/> is the graphics API's texture name.</summary>
public interface IGpuTexture : IGpuResource
{
    int Width { get; }
    int Height { get; }
    uint NativeId { get; }
}

/// <summary>A framebuffer with a colour texture (and a depth buffer when asked) that can be drawn into.</summary>
public interface IGpuTarget : IGpuResource
{
    IGpuTexture Color { get; }
}
