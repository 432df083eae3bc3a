using Quirelle.Engine.Assets;

namespace Quirelle.Engine.Animation;

/// <summary>A state machine of one layer: states, the default state, bool parameters and transitions.</summary>
public sealed class AnimatorController : IAsset
{
    public AnimatorController(string name) => Name = name;

    public string Name { get; set; }

    public List<AnimatorState> States { get; } = new();

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Bool parameters with their starting values.</summary>
    public Dictionary<string, bool> Parameters { get; } = new();

    public string? DefaultState { get; set; }

    /// <summary>Every clip the controller knows (the clips of its states first, in state order), without repeats.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in States) if (s.Clip != null && !list.Contains(s.Clip)) list.Add(s.Clip);
            foreach (var c in ExtraClips) if (!list.Contains(c)) list.Add(c);
            return list;
        }
    }

    /// <summary>Clips held by the controller that no state plays.</summary>
    public List<AnimationClip> ExtraClips { get; } = new();

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1, bool? loop = null)
    {
        var s = new AnimatorState(name, clip, speed, loop);
        States.Add(s);
        DefaultState ??= name;
        return s;
    }
}
