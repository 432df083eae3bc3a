namespace Quirelle.Engine.Rendering;

/// <summary>Pixel formats a texture can be created in. Pixels are kept as RGBA bytes whatever the format; the format decides which channels are stored.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,

    /// <summary>No alpha channel: alpha reads back as 1.</summary>
    RGB24,

    /// <summary>Alpha only: colour reads back as white.</summary>
    Alpha8,
}
