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

    public List<CurveBinding> Curves { get; } = new();

    /// <summary>The events in time order (events of the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The given length, or else the time of the last key or event.</summary>
    public float Length => explicitLength ?? Math.Max(
        Curves.Count == 0 ? 0 : Curves.Max(c => c.Curve.Duration),
        events.Count == 0 ? 0 : events[^1].Time);

    public void AddEvent(AnimationEvent e)
    {
        var i = events.FindIndex(x => x.Time > e.Time);
        if (i < 0) events.Add(e); else events.Insert(i, e);
    }

    public void AddCurve(string path, string type, string member, AnimationCurve curve) => Curves.Add(new CurveBinding(path, type, member, curve));

    public override string ToString() => Name;
}
