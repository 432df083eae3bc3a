/*
 * Moves scene objects with the music around a component that may itself move: the first frame
 * stores each object's offset from it, and each frame rebuilds the target from the component's
 * present position, so the group follows it.
 */
using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Visualizer;

/// <summary>Eases objects away from their starting offset along <see cref="positionAxis"/> (in each object's own axes) by the song's value.</summary>
public abstract class ObjectPositionWaveformCore : ObjectWaveformCore<SceneObject>
{
    public Vector3 positionAxis = Vector3.UnitY;
    public float maxHeight = 10;
    public float lerpSpeed = 1;
    public bool absoluteVal = true;
    [NotSetting] public List<Vector3> startingPositions = new();

    protected override void OnFirstFrame()
    {
        var origin = Transform.Position;
        startingPositions = objects.Select(o => Alive(o) ? o.Transform.Position - origin : Vector3.Zero).ToList();
    }

    protected override void OnFrame()
    {
        if (FrameValues(absoluteVal) is not { } values) return;
        var e = SmoothDeltaTime * lerpSpeed;
        var origin = Transform.Position;
        // Objects appended after the first frame have no stored offset and are left alone.
        for (var i = 0; i < objects.Count && i < values.Length && i < startingPositions.Count; i++)
        {
            if (!Alive(objects[i])) continue;
            var t = objects[i].Transform;
            // At sensitivity 2 and maxHeight 10, a value of 0.3 puts the target 6 units along a
            // unit axis; 0.5 or more gives the full 10.
            var target = origin + startingPositions[i] + t.TransformDirection(positionAxis) * MaxHeightOf(values[i]) * maxHeight;
            t.Position = Ease(t.Position, target, e);
        }
    }
}
