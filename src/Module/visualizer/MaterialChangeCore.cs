/*
 * Drives a blend property on the object's materials from the music: the first frame collects the
 * materials, then each frame scales the level, clamps it to 0..1 and writes an eased value to
 * them, while the subclass chooses the sampler.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;

namespace Quirelle.Module.Visualizer;

/// <summary>Sets the "_Blend" property of the object's own materials from the song's level, eased for one frame towards each new level.</summary>
public abstract class MaterialChangeCore : VisualizerFlavour
{
    public int audioSource = 0;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public Material? lowMat;
    public Material? highMat;
    public float lerpSpeed = 10;
    [NotSetting] public List<Material> materials = new();
    [NotSetting] public Renderer? renderer;
    [NotSetting] public float lastAvg = 0;

    protected override void OnFirstFrame()
    {
        renderer = GetComponent<Renderer>();
        materials = GetComponent<MeshRenderer>()?.Materials.ToList() ?? new List<Material>();
    }

    protected override void OnFrame()
    {
        if (Level(audioSource, frequencyRange) is not { } level) return;
        var c = Clamp01(level * sensitivity);
        // With lastAvg 0.2, c 0.8, lerpSpeed 10 and a 0.02 s frame, v is 0.2 + 0.6 * 0.2 = 0.32.
        var v = lastAvg + (c - lastAvg) * Clamp01(lerpSpeed * DeltaTime);
        foreach (var m in materials) m.SetFloat("_Blend", v);
        lastAvg = c;
    }
}
