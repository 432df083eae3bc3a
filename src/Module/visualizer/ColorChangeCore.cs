/*
 * Tints a mesh's materials by the song's level. Creation builds the gradient and collects the
 * materials; each frame then maps the level to a gradient position and eases one shared colour and
 * alpha towards it.
 */
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Module.Visualizer;

/// <summary>Eases the colour and alpha of the object's own materials along a gradient from <see cref="lowColor"/> to <see cref="highColor"/> by the song's level.</summary>
public abstract class ColorChangeCore : VisualizerFlavour
{
    public int audioSource = 0;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public Color lowColor = Color.White;
    public Color highColor = Color.White;
    public float lerpSpeed = 10;
    [NotSetting] public Gradient? gradient;
    [NotSetting] public List<Material> materials = new();
    [NotSetting] public float alpha;

    protected override void OnCreated()
    {
        gradient = PanelWaveformCore.GetColorGradient(lowColor, highColor);
        materials = GetComponent<MeshRenderer>()?.Materials.ToList() ?? new List<Material>();
        alpha = materials.Count > 0 ? materials[0].Color.A : 1;
    }

    /// <summary>Builds the gradient again from the current colours.</summary>
    public void Reset() => gradient = PanelWaveformCore.GetColorGradient(lowColor, highColor);

    protected override void OnFrame()
    {
        if (materials.Count == 0 || Level(audioSource, frequencyRange) is not { } level) return;
        // At sensitivity 2 a level of 0.3 gives 0.6, and levels from 0.5 up stay at the high end.
        var t = Clamp01(level * sensitivity);
        var e = lerpSpeed * DeltaTime;
        // The first material's colour is the easing state for the whole list, so the others take
        // on its colour at the first update.
        var c = Color.Lerp(materials[0].Color, (gradient ??= PanelWaveformCore.GetColorGradient(lowColor, highColor)).Evaluate(t), e);
        var k = Clamp01(e);
        // Alpha eases in its own field towards a blend of the two colours' alphas: 0.2 and 1 at t
        // = 0.5 aim at 0.6.
        alpha += (lowColor.A + t * (highColor.A - lowColor.A) - alpha) * k;
        foreach (var m in materials) m.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
