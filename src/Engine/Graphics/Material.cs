using Quirelle.Engine.Assets;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Graphics;

/// <summary>The shaders materials can name. Unlit draws colour × texture; additive adds light (particles, lines).</summary>
public enum ShaderKind { Unlit, AdditiveParticle }

/// <summary>
/// How a renderer's surface looks: a shader, a colour, a texture and named float properties
/// (such as "_Blend", which mixes <see cref="Color"/> toward <see cref="SecondColor"/>).
/// </summary>
public sealed class Material : IAsset
{
    private readonly Dictionary<string, float> floats = new();

    public Material(ShaderKind shader = ShaderKind.Unlit) => Shader = shader;

    /// <summary>A copy with its own colour and properties (per-renderer materials).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        SecondColor = source.SecondColor;
        MainTexture = source.MainTexture;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "Material";
    public ShaderKind Shader { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour "_Blend" = 1 reaches.</summary>
    public Color SecondColor { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public BlendMode Blend => Shader == ShaderKind.AdditiveParticle ? BlendMode.Additive : BlendMode.Alpha;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasProperty(string name) => floats.ContainsKey(name) || name is "_Color" or "_MainTex";

    /// <summary>The colour a surface is drawn with: <see cref="Color"/> mixed toward <see cref="SecondColor"/> by "_Blend".</summary>
    public Color EffectiveColor => floats.TryGetValue("_Blend", out var b) ? Color.Lerp(Color, SecondColor, b) : Color;

    public override string ToString() => Name;
}
