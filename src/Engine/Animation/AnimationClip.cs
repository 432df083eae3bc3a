using Quirelle.Engine.Assets;

namespace Quirelle.Engine.Animation;

/// <summary>Curves on members of components and events at times, over a length in seconds.</summary>
public sealed class AnimationClip : IAsset
{
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float? length = null)
    {
        Name = name;
        explicitLength = length;
    }

    private readonly float? explicitLength;

    public string Name { get; set; }

    /// <summary>Whether states playing this clip loop, unless the state says otherwise.</summary>
    public bool Loop { get; set; }

    private readonly List<CurveBinding> curves = new();

    // The length worked out from the keys and events, and the edits it was worked out after:
    // the animator asks for it several times a frame, and a clip may hold thousands of curves.
    private sealed record Derived(float Length, int AtEdit);
    private Derived? derived;
    private int clipEdits;

    public IReadOnlyList<CurveBinding> Curves => curves;

    /// <summary>The events in time order (events of the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The given length, or else the time of the last key or event.</summary>
    public float Length => explicitLength ?? DerivedLength();

    private float DerivedLength()
    {
        var edit = clipEdits + AnimationCurve.Edits; // both only grow, so any edit changes the sum
        if (derived is { } d && d.AtEdit == edit) return d.Length;
        var length = events.Count == 0 ? 0 : events[^1].Time;
        foreach (var c in curves) length = Math.Max(length, c.Curve.Duration);
        derived = new Derived(length, edit);
        return length;
    }

    public void AddEvent(AnimationEvent e)
    {
        var i = events.FindIndex(x => x.Time > e.Time);
        if (i < 0) events.Add(e); else events.Insert(i, e);
        clipEdits++;
    }

    public void AddCurve(string path, string type, string member, AnimationCurve curve)
    {
        curves.Add(new CurveBinding(path, type, member, curve));
        clipEdits++;
    }

    public override string ToString() => Name;
}
