using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering;

/// <summary>Everything a batch of triangles is drawn with besides its vertices.</summary>
public readonly record struct DrawState(IGpuTexture? Texture, BlendMode Blend, ColorEffectParams Effect)
{
    public static DrawState Plain(IGpuTexture? texture) => new(texture, BlendMode.Alpha, ColorEffectParams.None);
}

/// <summary>
/// The colour effect drawn by a shader: grey-scale strength (0 keeps colours, 1 is fully grey),
/// then a blend toward <see cref="Color"/> by <see cref="ColorFactor"/>.
/// </summary>
public readonly record struct ColorEffectParams(float EffectFactor, float ColorFactor, Color Color)
{
    public static ColorEffectParams None => new(0, 0, Color.White);

    public bool IsNone => EffectFactor <= 0 && ColorFactor <= 0;

    /// <summary>The same arithmetic the shader does, for one colour (used by tests and the headless backend).</summary>
    public Color Apply(Color c)
    {
        var e = Math.Clamp(EffectFactor, 0, 1);
        var grey = c.Grayscale;
        var r = c.R + (grey - c.R) * e;
        var g = c.G + (grey - c.G) * e;
        var b = c.B + (grey - c.B) * e;
        var k = Math.Clamp(ColorFactor, 0, 1);
        return new Color(r + (Color.R - r) * k, g + (Color.G - g) * k, b + (Color.B - b) * k, c.A);
    }
}
