namespace Quirelle.Engine.Animation;

/// <summary>
/// A switch from one state (or any state, with <see cref="AnyState"/>) to another when every
/// bool condition holds. With an exit time it waits until the state reaches that normalized
/// time (each pass, for a looping state); without, it switches as soon as the conditions hold.
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "*";

    public AnimatorTransition(string from, string to, IReadOnlyDictionary<string, bool>? conditions = null, float? exitTime = null)
    {
        From = from;
        To = to;
        Conditions = conditions ?? new Dictionary<string, bool>();
        ExitTime = exitTime;
    }

    public string From { get; }
    public string To { get; }
    public IReadOnlyDictionary<string, bool> Conditions { get; }

    /// <summary>Normalized time at which the transition may leave, or null for no exit time.</summary>
    public float? ExitTime { get; }
}
