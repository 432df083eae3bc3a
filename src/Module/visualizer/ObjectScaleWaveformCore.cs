/*
 * Turns song values into growing bars: the first frame records each object's scale and world
 * position, and each frame eases the scale, then derives the position from the scale just reached.
 * The position is worked out from its recorded start each time, so shifts don't add up, and moves
 * made elsewhere are overwritten.
 */
using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>
/// Stretches objects along <see cref="scaleAxis"/> by the song's value and moves them by half
/// their growth in height, so they grow from their base.
/// </summary>
public abstract class ObjectScaleWaveformCore : ObjectWaveformCore<SceneObject>
{
    public Vector3 scaleAxis = Vector3.UnitY;
    public float maxHeight = 10;
    public float lerpSpeed = 1;
    public bool absoluteVal = true;
    [NotSetting] public List<Vector3> startingScales = new();
    [NotSetting] public List<Vector3> startingPositions = new();

    protected override void OnFirstFrame()
    {
        startingScales = objects.Select(o => Alive(o) ? o.Transform.LocalScale : Vector3.One).ToList();
        startingPositions = objects.Select(o => Alive(o) ? o.Transform.Position : Vector3.Zero).ToList();
    }

    protected override void OnFrame()
    {
        if (FrameValues(absoluteVal) is not { } values) return;
        var e = SmoothDeltaTime * lerpSpeed;
        var localAxis = Transform.InverseTransformDirection(scaleAxis);
        // startingPositions needs no check of its own, as it is built from the same list as
        // startingScales.
        for (var i = 0; i < objects.Count && i < values.Length && i < startingScales.Count; i++)
        {
            if (!Alive(objects[i])) continue;
            var t = objects[i].Transform;
            var scale = Ease(t.LocalScale, startingScales[i] + localAxis * MaxHeightOf(values[i]) * maxHeight, e);
            t.LocalScale = scale;
            // Only Y counts: from a starting Y of 1 to an eased 4 the growth is 3, which moves the
            // object 1.5 along a unit axis.
            var growth = (scale - startingScales[i]).Y;
            t.Position = startingPositions[i] + t.TransformDirection(scaleAxis) * growth * 0.5f;
        }
    }
}
