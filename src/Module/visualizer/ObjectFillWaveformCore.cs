/*
 * Fills UI images in time with the song: the first frame records each image's fill as its resting
 * value, and each frame moves the current fill part of the way to that value plus the scaled
 * sample. Index i pairs images with resting values, so the list must keep its order afterwards.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Visualizer;

/// <summary>Eases the fill amount of UI images towards their starting fill plus the song's value (the image keeps it within 0..1).</summary>
public abstract class ObjectFillWaveformCore : ObjectWaveformCore<Image>
{
    public Vector3 scaleAxis = Vector3.UnitY;
    public float maxHeight = 10;
    public float lerpSpeed = 1;
    public bool absoluteVal = true;
    [NotSetting] public List<float> startingScales = new();
    [NotSetting] public List<Vector3> startingPositions = new();

    protected override void OnFirstFrame()
    {
        // Missing images take a 0 so that later indices still match objects.
        startingScales = objects.Select(o => Alive(o) ? o.FillAmount : 0).ToList();
        startingPositions = objects.Select(o => Alive(o) ? o.Transform.Position : Vector3.Zero).ToList();
    }

    protected override void OnFrame()
    {
        if (FrameValues(absoluteVal) is not { } values) return;
        var e = Clamp01(SmoothDeltaTime * lerpSpeed);
        for (var i = 0; i < objects.Count && i < values.Length && i < startingScales.Count; i++)
        {
            if (!Alive(objects[i])) continue;
            var image = objects[i];
            // With sensitivity 2 and maxHeight 10, a value of 0.03 adds 0.06 * 10 = 0.6 to the
            // starting fill.
            var target = MaxHeightOf(values[i]) * maxHeight + startingScales[i];
            image.FillAmount += (target - image.FillAmount) * e;
        }
    }
}
