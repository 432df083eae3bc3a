using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.UI;

/// <summary>
/// The colour effect of the UI graphics on its object, drawn by a shader: <see cref="EffectFactor"/>
/// is the grey-scale strength (0 leaves colours, 1 is fully grey), <see cref="ColorFactor"/>
/// blends the result toward <see cref="EffectColor"/> (0 none, 1 all).
/// </summary>
public sealed class ColorEffect : Component
{
    private float effectFactor;
    private float colorFactor;

    public float EffectFactor { get => effectFactor; set => effectFactor = Math.Clamp(value, 0, 1); }

    public float ColorFactor { get => colorFactor; set => colorFactor = Math.Clamp(value, 0, 1); }

    public Color EffectColor { get; set; } = Color.White;

    internal ColorEffectParams Params => new(effectFactor, colorFactor, EffectColor);
}
