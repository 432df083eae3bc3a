using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// What the object waveforms share: one value per object each frame, by the query convention,
/// eased towards a target that a full value puts <see cref="maxHeight"/> away from the object's
/// start. Starting values are taken on the first frame for the objects listed then.
/// </summary>
public abstract class ObjectWaveformCore<T> : VisualizerFlavour where T : class
{
    public int audioSource = 0;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public List<T> objects = new();

    protected float MaxHeightOf(float value) => MathF.Min(value * sensitivity, 1);

    /// <summary>The values of this frame, or null without a sampler.</summary>
    protected float[]? FrameValues(bool absolute) => Values(audioSource, frequencyRange, objects.Count, absolute);

    protected static bool Alive(T? o) => o switch
    {
        null => false,
        Component c => !c.IsDestroyed,
        SceneObject s => !s.IsDestroyed,
        _ => true,
    };

    protected static Vector3 Ease(Vector3 from, Vector3 to, float e) => Vector3.Lerp(from, to, Clamp01(e));
}
